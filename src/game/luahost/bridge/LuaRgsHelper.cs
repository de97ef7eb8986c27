using Grelvo.Core;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>
/// All that a Lua module is written with: registration, argument reading, result pushing and calls back into Lua.
/// It is meant for <c>using static</c>, and always works on the running thread of the main state.
/// </summary>
/// <example><code>
/// using (RgsM("Dice"))
///     FunctionX("Roll", _ => Put(Rng.Range(1, GetOr(1, 6) + 1)));
/// </code></example>
public static partial class LuaRgsHelper
{
    private static int RgsRef_tostring = LuaStack.NoRef;

    private static LuaStack Stack => LuaToAddonMgr.m_L;

    /// <summary>Opens the module of a dotted name; what is added until the scope ends goes into it.</summary>
    public static GuardStack RgsM(string name)
    {
        GuardStack scope = Stack.Guard();
        PushModule(name);
        return scope;
    }

    /// <summary>Opens the class of handles to a <typeparamref name="T"/>.</summary>
    public static GuardStack RgsClass<T>(string name) => PushObjectMetatable(name, typeof(T), null);

    /// <summary>Opens a class that also has the members of the class of <typeparamref name="TBase"/>.</summary>
    public static GuardStack RgsClass<T, TBase>(string name) where T : TBase =>
        PushObjectMetatable(name, typeof(T), typeof(TBase));

    public static void FunctionX(string name, LuaCSFunction function)
    {
        SafeCall.Push(name, function);
        Stack.RawSetField(-2, name);
    }

    /// <summary>Adds a function that has no results.</summary>
    public static void FunctionX(string name, Action function) => FunctionX(name, WithoutResults(function));

    public static void ConstantX<T>(string name, T value)
    {
        Put(value);
        Stack.RawSetField(-2, name);
    }

    /// <summary>Adds a property. Both halves find the object at position 1; the setter finds the value at 3.</summary>
    public static void PropertyX(string name, LuaCSFunction? getter, LuaCSFunction? setter = null)
    {
        Stack.NewTable(items: 2);
        SafeCall.PushClosure(getter is null ? 0 : SafeCall.Make(name, getter));
        Stack.RawSetItem(-2, 1);
        SafeCall.PushClosure(setter is null ? 0 : SafeCall.Make(name, setter));
        Stack.RawSetItem(-2, 2);
        Stack.RawSetField(-2, name);
    }

    /// <inheritdoc cref="PropertyX(string, LuaCSFunction?, LuaCSFunction?)"/>
    public static void PropertyX(string name, LuaCSFunction? getter, Action setter) =>
        PropertyX(name, getter, WithoutResults(setter));

    /// <summary>Adds "GetClassType", through which scripts name the class's type.</summary>
    public static void ClassType<T>()
    {
        LuaToAddonMgr.AddType(typeof(T));
        FunctionX("GetClassType", _ => Put(typeof(T)));
    }

    /// <summary>Raises the usage text unless exactly that many values were passed, self included.</summary>
    public static int luaL_argcheck(LuaStack L, int count, string usage) =>
        L.Top == count ? count : throw new LuaError(usage);

    /// <summary>Raises the message, or only logs it where no Lua function is there to take an error.</summary>
    public static void RgsError(bool safe, string message)
    {
        if (!safe)
            throw new LuaError(message);
        FWDebugUtil.LogError(message);
    }

    /// <summary>Pushes the table of a dotted name, creating the levels that are missing.</summary>
    public static void PushModule(string name)
    {
        if (!TryPushModule(name, null))
            throw new InvalidOperationException("Bad module name " + name);
    }

    /// <summary>False, with nothing pushed, when a level holds something other than a table.</summary>
    /// <param name="name">The dotted name.</param>
    /// <param name="prepare">Runs for each new level, while it is on top.</param>
    internal static bool TryPushModule(string name, Action? prepare)
    {
        LuaStack L = Stack;
        L.PushCopy(LuaStack.Globals);
        foreach (string part in name.Split('.'))
        {
            if (PushOrCreateTable(-1, part))
                prepare?.Invoke();
            L.Remove(-2);
            if (L.TypeAt(-1) != LuaType.Table)
            {
                L.Pop();
                return false;
            }
        }
        return true;
    }

    internal static void Reset()
    {
        RgsRef_tostring = LuaStack.NoRef;
        SafeCall.Reset();
    }

    private static LuaCSFunction WithoutResults(Action function) => _ =>
    {
        function();
        return 0;
    };

    private static GuardStack PushObjectMetatable(string name, Type type, Type? baseType)
    {
        GuardStack scope = RgsM(name);
        LuaStack L = Stack;
        if (!L.GetMetatable(-1))
        {
            CreateMetatable(type, baseType);
            L.PushCopy(-1);
            L.SetMetatable(-3);
        }

        if (RgsRef_tostring < 0)
        {
            SafeCall.Push("__tostring", LuaToAddonMgr.mTranslator.Describe);
            RgsRef_tostring = L.PopRef();
        }
        L.PushRef(RgsRef_tostring);
        L.RawSetField(-2, "__tostring");
        return scope;
    }

    private static void CreateMetatable(Type type, Type? baseType)
    {
        LuaStack L = Stack;
        PushOrCreateTable(LuaStack.Registry, LuaToAddonMgr.RegistryName(type));
        if (baseType != null)
        {
            PushOrCreateTable(LuaStack.Registry, LuaToAddonMgr.RegistryName(baseType));
            L.SetMetatable(-2);
        }
        SetFromRegistry("__index", "Bridge_Index");
        SetFromRegistry("__newindex", "Bridge_NewIndex");
        SetFromRegistry("__call", "Bridge_TableCall");
        LuaToAddonMgr.mTranslator.PrepareMetatable(L);
    }

    private static void SetFromRegistry(string key, string registryKey)
    {
        Stack.RawGetField(LuaStack.Registry, registryKey);
        Stack.RawSetField(-2, key);
    }

    /// <summary>Pushes a field of the owner, first storing a new table there when it is nil; true if so.</summary>
    private static bool PushOrCreateTable(int owner, string key)
    {
        LuaStack L = Stack;
        L.PushCopy(owner);
        L.RawGetField(-1, key);
        bool missing = L.TypeAt(-1) == LuaType.Nil;
        if (missing)
        {
            L.Pop();
            L.NewTable();
            L.PushCopy(-1);
            L.RawSetField(-3, key);
        }
        L.Remove(-2);
        return missing;
    }
}

using Grelvo.Core;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>The Lua host: the one main state, the script modules in it, and the safe calls into them.</summary>
public static partial class LuaToAddonMgr
{
    private static readonly Dictionary<string, Type?> mDummyTypes = new(100);

    /// <summary>The running thread of the main state: inside a Lua function, the one that called it.</summary>
    public static LuaStack m_L { get; internal set; }

    /// <summary>Null until the host has started.</summary>
    public static LuaState? mBaseState { get; private set; }

    public static HandleTranslator mTranslator => LuaRuntimeMgr.Instance.lua.translator;

    /// <summary>Restores the stack top when it is disposed.</summary>
    public static GuardStack MakeGuard() => m_L.Guard();

    /// <summary>Milliseconds since the application started.</summary>
    public static int GetTickCount() => GameGlobal.GetTickCount();

    /// <summary>Pushes a handle, or nil for null and for a destroyed engine object.</summary>
    public static void PushObject(object? value)
    {
        if (value is null or EngineObject { IsDestroyed: true })
            m_L.PushNil();
        else
            Weak.Push(value);
    }

    public static void AddType(Type type) => mDummyTypes[type.FullName!] = type;

    /// <summary>The type of that full name, or null.</summary>
    public static Type? GetType(string name)
    {
        if (mDummyTypes.TryGetValue(name, out Type? type))
            return type;

        // Only plain names are looked up: an assembly-qualified one would load that assembly.
        bool plain = name.Length > 0 && name.All(letter => char.IsLetterOrDigit(letter) || letter is '.' or '_' or '+');
        return mDummyTypes[name] = plain ? Type.GetType(name) ?? HandleTranslator.FindType(name) : null;
    }

    /// <summary>Whether a thread belongs to the main state.</summary>
    internal static bool Owns(LuaStack L) =>
        m_L.Exists && L.ToPointer(LuaStack.Registry) == m_L.ToPointer(LuaStack.Registry);

    /// <summary>The registry key of a type's metatable.</summary>
    internal static string RegistryName(Type type) => type.ToString();

    /// <summary>Creates the main state and runs the start scripts in it.</summary>
    internal static void StartState()
    {
        var runtime = new LuaRuntimeMgr();
        mBaseState = runtime.lua;
        m_L = mBaseState.L;
        runtime.OpenLibraries();
        StartBudget();
        using (new TinyPerf("Tessar start"))
            runtime.Start();
    }

    /// <summary>Closes the main state and forgets all that lived in it. The game itself never does this.</summary>
    internal static void CloseState()
    {
        if (mBaseState is null)
            return;
        LuaRuntimeMgr.Instance.Close();
        mBaseState = null;
        m_L = default;
        sIsOnBudget = false;
        Weak.Reset();
        LuaRgsHelper.Reset();
    }
}

using System.Runtime.CompilerServices;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>The program objects that one state holds, each under the number that its Lua handle carries.</summary>
public sealed class HandleTranslator
{
    /// <summary>One for each engine object however often it is pushed, so that pushing allocates nothing.</summary>
    private static readonly ConditionalWeakTable<EngineObject, WeakReference<EngineObject>> sWeakReferences = [];

    private readonly LuaState mState;
    private readonly Dictionary<int, object> objects = [];
    private readonly Dictionary<object, int> objectsBackMap = new(ReferenceEqualityComparer.Instance);
    private readonly int weakTableRef;
    private readonly int mCollectorRef;
    private int nextObj;

    internal HandleTranslator(LuaState state)
    {
        mState = state;
        LuaStack L = state.L;
        mCollectorRef = LuaRaw.CacheFunction(L, "__gc", Collect);

        L.NewTable();
        L.Push("v");
        L.RawSetField(-2, "__mode");
        L.PushCopy(-1);
        L.SetMetatable(-2);
        weakTableRef = L.ToRef(-1);
        L.RawSetField(LuaStack.Registry, "hostLib_objects");

        L.NewTable();
        PrepareMetatable(L);
        LuaRaw.SetFunction(L, "__index", RefuseReflection);
        LuaRaw.SetFunction(L, "__newindex", RefuseReflection);
        LuaRaw.SetFunction(L, "__tostring", Describe);
        PlainMetatableRef = L.PopRef();
    }

    /// <summary>How many handle numbers are in use.</summary>
    public int Count => objects.Count;

    /// <summary>The metatable of objects that have no Lua class: they can only be handed back.</summary>
    internal int PlainMetatableRef { get; }

    /// <summary>The first type of that full name in the game or the platform, or null.</summary>
    public static Type? FindType(string name) =>
        typeof(HandleTranslator).Assembly.GetType(name) ?? typeof(EngineObject).Assembly.GetType(name);

    /// <summary>The object behind a handle; null for any other value and for a destroyed engine object.</summary>
    public object? getRawNetObject(LuaStack L, int index)
    {
        int handle = L.ToHandle(index);
        if (!objects.TryGetValue(handle, out object? held))
            return null;
        if (held is WeakReference<EngineObject> weak)
            held = weak.TryGetTarget(out EngineObject? target) ? target : null;
        if (held is not (null or EngineObject { IsDestroyed: true }))
            return held;
        Release(handle);
        return null;
    }

    public LuaTable getTable(LuaStack L, int index) => new(L.ToRef(index), mState);

    internal static int RefuseReflection(LuaStack L) =>
        throw new LuaError("only registered modules and classes can be reached from Lua");

    /// <summary>Makes the table on top fit to be the metatable of handles.</summary>
    internal void PrepareMetatable(LuaStack L)
    {
        L.MarkHandleMetatable();
        L.PushRef(mCollectorRef);
        L.RawSetField(-2, "__gc");
    }

    /// <summary>Pushes the object's one handle, making it anew when Lua has dropped the last.</summary>
    internal void PushShared(LuaStack L, object value, int metatableRef)
    {
        L.PushRef(weakTableRef);
        if (!TryPushExisting(L, value))
        {
            int handle = PushNew(L, value, metatableRef);
            if (value is not ValueType)
                objectsBackMap[value] = handle;
            L.PushCopy(-1);
            L.RawSetItem(-3, handle);
        }
        L.Remove(-2);
    }

    /// <summary>Pushes a new handle that does not keep the object alive.</summary>
    internal void PushWeak(LuaStack L, EngineObject value, int metatableRef) =>
        PushNew(L, sWeakReferences.GetValue(value, static target => new(target)), metatableRef);

    /// <summary>The "__tostring" of every handle.</summary>
    internal int Describe(LuaStack L)
    {
        object? value = getRawNetObject(L, 1);
        L.Push(value is null ? "(bad type)" : $"{value}: {value.GetHashCode():X8}");
        return 1;
    }

    private bool TryPushExisting(LuaStack L, object value)
    {
        if (!objectsBackMap.TryGetValue(value, out int handle))
            return false;
        L.RawGetItem(-1, handle);
        if (L.TypeAt(-1) == LuaType.Userdata)
            return true;

        // Lua clears the weak slot before it runs the finalizer, which must then find nothing left to remove.
        L.Pop();
        Release(handle);
        return false;
    }

    private int PushNew(LuaStack L, object held, int metatableRef)
    {
        int handle = nextObj++;
        L.NewHandle(handle, metatableRef);
        objects[handle] = held;
        return handle;
    }

    private void Release(int handle)
    {
        if (objects.Remove(handle, out object? held))
            objectsBackMap.Remove(held);
    }

    private int Collect(LuaStack L)
    {
        Release(L.ToHandle(1));
        return 0;
    }
}

using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>Keeps a Lua value alive through a registry reference, until disposed or dropped.</summary>
public abstract class LuaBase(int reference, LuaState state) : IDisposable
{
    ~LuaBase()
    {
        // This is the finalizer thread, which must not touch the state.
        if (Reference > 0)
            LuaRuntimeMgr.refGCList.Enqueue(state, Reference);
    }

    /// <summary>0 once disposed.</summary>
    public int Reference { get; private set; } = reference;

    protected LuaState State => state;

    /// <summary>
    /// False once the state is closed, as that of the downloaded scripts that are tried at the start: a service may still
    /// hold a function that they handed it.
    /// </summary>
    public bool IsOfOpenState => state.L.Exists;

    /// <summary>
    /// Pushes the value, or nil once disposed or once its state is closed: its number would name another value in the
    /// state that follows.
    /// </summary>
    public void push(LuaStack L) => L.PushRef(IsOfOpenState ? Reference : 0);

    public void Dispose()
    {
        state.Release(Reference);
        Reference = 0;
        GC.SuppressFinalize(this);
    }
}

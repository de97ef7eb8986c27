using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>A Lua function that the program holds.</summary>
public sealed class LuaFunction(int reference, LuaState state) : LuaBase(reference, state)
{
    /// <summary>Pushes the message handler and the function; returns the handler's position.</summary>
    public int BeginPCall()
    {
        LuaStack L = State.Running;
        State.PushTraceBack(L);
        int top = L.Top;
        push(L);
        return top;
    }

    /// <summary>Calls the function with the arguments pushed since, and leaves all its results.</summary>
    /// <exception cref="LuaScriptException">It failed; the stack is as before <see cref="BeginPCall"/>.</exception>
    public void PCall(int top, int arguments)
    {
        LuaStack L = State.Running;
        if (L.PCall(arguments, LuaStack.AllResults, top))
            return;
        string error = L.PopError();
        EndPCall(top);
        throw new LuaScriptException(error);
    }

    /// <summary>Drops the results and the message handler.</summary>
    public void EndPCall(int top) => State.Running.SetTop(top - 1);
}

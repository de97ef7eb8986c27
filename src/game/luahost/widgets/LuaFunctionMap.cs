namespace Grelvo.LuaHost;

/// <summary>Owns the Lua functions behind a component's hooks, by the name of the hook.</summary>
public sealed class LuaFunctionMap
{
    private readonly Dictionary<string, LuaFunction> mFunctions = [];

    /// <summary>Takes the function over, releasing the one that had the name. Null only releases.</summary>
    public void Set(string name, LuaFunction? function)
    {
        if (mFunctions.Remove(name, out LuaFunction? replaced) && !ReferenceEquals(replaced, function))
            replaced.Dispose();
        if (function is not null)
            mFunctions[name] = function;
    }

    /// <summary>Releases every function.</summary>
    public void Clear()
    {
        foreach (LuaFunction function in mFunctions.Values)
            function.Dispose();
        mFunctions.Clear();
    }
}

using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>Functions and errors that work on any state, not only on the host's.</summary>
public static class LuaRaw
{
    /// <summary>Pushes a function whose exceptions become Lua errors under its own name.</summary>
    public static void PushFunction(LuaStack L, string name, LuaCSFunction function)
    {
        int Guarded(LuaStack caller)
        {
            try
            {
                return function(caller);
            }
            catch (Exception exception) when (exception is not LuaError)
            {
                throw Error(name, exception);
            }
        }

        L.PushFunction(LuaRgsHelper.SafeCall.Make(name, Guarded, onMainState: LuaToAddonMgr.Owns(L)));
    }

    /// <summary>Stores such a function under its name in the table on top.</summary>
    public static void SetFunction(LuaStack L, string name, LuaCSFunction function)
    {
        PushFunction(L, name, function);
        L.RawSetField(-2, name);
    }

    /// <summary>A registry reference to such a function.</summary>
    public static int CacheFunction(LuaStack L, string name, LuaCSFunction function)
    {
        PushFunction(L, name, function);
        return L.PopRef();
    }

    public static LuaError Error(string name, Exception exception) => new($"{name} : exception \n{exception}");

    /// <summary>
    /// The error that Lua's own functions raise for an argument of the wrong type. It names the function as it was
    /// registered: where it was called through pcall or a local, Lua itself knows no name for it.
    /// </summary>
    public static LuaError TypeError(LuaStack L, int index, string expected)
    {
        LuaCallLevel? call = L.GetCallLevel(0);
        string name = LuaRgsHelper.SafeCall.ListedName(L) ?? call?.Name ?? "?";
        int argument = call?.NameKind == "method" ? index - 1 : index;
        string got = L.TypeAt(index) switch
        {
            LuaType.None => "no value",
            LuaType.LightUserdata => "userdata",
            var type => type.ToString().ToLowerInvariant(),
        };
        return new LuaError($"bad argument #{argument} to '{name}' ({expected} expected, got {got})");
    }
}

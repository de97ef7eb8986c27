using Grelvo.Assets;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The function of the system table that reads a constant file into a table.</summary>
public static class LuaToXCode
{
    /// <summary>False when the table, the name or the file is missing. A file that fails changes nothing.</summary>
    public static int LoadXCode(LuaStack L)
    {
        if (!IsTable(1) || Get<string>(2) is not { } name || PkgBundleMgr.ABLoadText(name, ".txt") is not { } text)
            return Put(false);
        foreach ((string constant, double value) in LuaRgsXCode.Parse(text))
        {
            L.Push(value);
            L.RawSetField(1, constant);
        }
        return Put(true);
    }
}

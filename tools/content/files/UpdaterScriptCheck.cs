using System.Text;
using Grelvo.Platform.Lua;

namespace Grelvo.Content;

/// <summary>
/// Runs the updater script's main chunk as the updater would, against a table that stands in for the program's and
/// does nothing. A chunk that raises here raises for every player, and keeps each of them from the next update.
/// </summary>
internal static class UpdaterScriptCheck
{
    /// <summary>Fields as the program sets them; functions give what they give when nothing is there.</summary>
    private const string StandIn = """
        local nothing = function() end
        v3aux = setmetatable({
            appVer = "1.0.0", currentVer = "1.0.0", updateDir = "update/", versDir = "vers/", platform = "Android",
            appSign = "Pro",
            GetFileList = function() return {} end,
            GetLocaleText = function(id) return id end,
            GetConfig = function() return "" end,
            GetVersionCompare = function() return 0 end,
            GetNetworkType = function() return "NotReachable" end,
        }, { __index = function() return nothing end })
        print = nothing
        """;

    /// <exception cref="ContentException">The chunk raises.</exception>
    public static void Run(SourceFile file, byte[] script)
    {
        LuaStack lua = LuaStack.Open();
        try
        {
            lua.OpenJson();

            // As in the updater: a chunk that loops for ever would hold up the build, and every player's start.
            lua.SetBudget();
            string? problem = lua.Load(Encoding.UTF8.GetBytes(StandIn), "=stand-in") && lua.PCall(0, 0)
                ? lua.Load(script, "=") && lua.PCall(0, 0) ? null : lua.PopError()
                : throw new InvalidOperationException(lua.PopError());
            if (problem is not null)
                throw new ContentException(file.Place, $"the updater's main chunk fails when it runs: {problem}");
        }
        finally
        {
            lua.Close();
        }
    }
}

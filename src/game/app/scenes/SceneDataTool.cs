using System.Text.Json;
using System.Text.Json.Nodes;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>Reads a scene's index, and remembers which scene was last asked for.</summary>
public static class SceneDataTool
{
    public static string mNameId { get; private set; } = "";

    /// <summary>The folder of the scene's assets.</summary>
    public static string mScenePath => PathOf(mNameId);

    public static CFGINFO_T mInfo { get; private set; } = new([], []);

    /// <summary>The tick at which the load began.</summary>
    public static int mTickStart { get; internal set; }

    /// <summary>Turns to another scene. False, with nothing changed, when its index cannot be read.</summary>
    internal static bool Open(string nameId)
    {
        if (LoadCFG(PathOf(nameId) + "/index") is not { } index)
            return false;
        (mNameId, mInfo) = (nameId, index);
        return true;
    }

    private static string PathOf(string nameId) => "ScenesList/" + nameId;

    private static CFGINFO_T? LoadCFG(string file)
    {
        try
        {
            return Json.Parse(PkgBundleMgr.ABLoadText(file, ".json")) is JsonObject groups
                ? new CFGINFO_T(FilesOf(groups["GUI"]), FilesOf(groups["GameNode"]))
                : null;
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException)
        {
            FWDebugUtil.LogError("Bad scene json file {0} : {1}", file, failure.Message);
            return null;
        }
    }

    private static string[] FilesOf(JsonNode? group) =>
        [.. group?["files"]?.AsArray().Select(name => name?.GetValue<string>() ?? "") ?? []];

    /// <summary>The names of the templates in each of a scene's two groups.</summary>
    public sealed record CFGINFO_T(string[] GUI, string[] GameNode);
}

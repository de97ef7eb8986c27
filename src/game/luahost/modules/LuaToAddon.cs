using System.Text.Json;
using System.Text.Json.Nodes;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.LuaHost;

/// <summary>
/// Reads the module manifest: an object of modules, each with its "files", or an array of further manifests' paths.
/// </summary>
internal static class LuaToAddon
{
    public const string RootManifest = "lua/src/module";

    /// <summary>The modules in manifest order, up to the first manifest that cannot be read.</summary>
    public static List<AddonStruct> ReadManifest() => ReadManifest(out _);

    /// <inheritdoc cref="ReadManifest()"/>
    /// <param name="isWhole">Whether every manifest could be read.</param>
    public static List<AddonStruct> ReadManifest(out bool isWhole)
    {
        List<AddonStruct> modules = [];
        isWhole = Read(RootManifest, modules, new HashSet<string>(StringComparer.OrdinalIgnoreCase));
        return modules;
    }

    private static bool Read(string path, List<AddonStruct> modules, HashSet<string> open)
    {
        if (PkgBundleMgr.ABLoadText(path, ".json") is not { } text)
            return false;
        try
        {
            if (!open.Add(path))
                throw new JsonException("The manifest includes itself.");
            JsonNode manifest = Json.Parse(text) ?? throw new JsonException("The manifest is empty.");
            if (manifest is JsonArray)
            {
                if (!Paths(manifest).All(nested => Read(nested, modules, open)))
                    return false;
            }
            else
            {
                foreach ((string name, JsonNode? module) in manifest.AsObject())
                    modules.Add(new AddonStruct(name, Paths(module?["files"])));
            }
            open.Remove(path);
            return true;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or ArgumentException)
        {
            FWDebugUtil.LogFault("bad addon json file {0} : {1}", path, exception.Message);
            return false;
        }
    }

    private static string[] Paths(JsonNode? list) =>
        [.. list?.AsArray().Select(path => path?.GetValue<string>() ?? "") ?? []];
}

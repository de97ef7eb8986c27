using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>What the version package says: this build's routes, and the updater's script and texts.</summary>
/// <remarks>The update folder may hold a newer package, whose entries win over the application's own.</remarks>
public static partial class GameAppVers
{
    private const string PackageName = "vers-config.dad3";
    private const string ChineseZone = "zh_cn";
    private const int PingTimeoutMilliseconds = 3000;
    private const int NoAnswer = -1;
    private const StringComparison HttpUrlCmpInt = StringComparison.OrdinalIgnoreCase;

    private static MBLocalization.TextInfo[]? mVersTextArray;

    /// <summary>The whole route configuration.</summary>
    public static JsonObject? mAllCfg { get; private set; }

    /// <summary>This build's routes by name: whole URLs, or tails that the choice of a server completes.</summary>
    public static JsonObject? mRouteCfg { get; private set; }

    /// <summary>The servers to choose from, each as "host:port".</summary>
    public static JsonObject? mPingCfg => mAllCfg?["Ping"] as JsonObject;

    /// <summary>The source of the updater's script; null when the package has none.</summary>
    public static byte[]? UpdateScript { get; private set; }

    public static bool IsChinese =>
        Device.Language is Language.Chinese or Language.ChineseSimplified or Language.ChineseTraditional;

    /// <summary>The language of the updater's texts.</summary>
    public static string mVersl10nName => IsChinese ? ChineseZone : MBLocalization.defl10nName;

    /// <summary>Reads the version package. Without routes the application cannot start, and this says so.</summary>
    /// <remarks>It closes every open package, so it must run before the asset registry starts.</remarks>
    public static bool LoadConfig() => LoadConfig(AssetBundleUri.m_app_sign);

    public static void PreloadUpdateBundle()
    {
        if (LoadConfig())
            GameUpdater.PreloadUpdateBundle();
    }

    public static void StartUpdate()
    {
        CheckFirstRun();
        GameUpdater.Init();
    }

    /// <summary>The text of a route; null for one that is listed without a value.</summary>
    /// <exception cref="KeyNotFoundException">There is no such route, or no configuration at all.</exception>
    public static string? GetRoute(string name) => mRouteCfg?.ContainsKey(name) == true
        ? mRouteCfg[name]?.AsString
        : throw new KeyNotFoundException($"There is no route '{name}'.");

    /// <summary>A text of the update screen, or the id when there is none.</summary>
    public static string GetLocaleText(string l10nId) => MBLocalization.Find(mVersTextArray, l10nId);

    /// <summary>Chooses the server that answers fastest and completes the routes with it. Blocks meanwhile.</summary>
    public static bool PingByUDPAddr() =>
        ChooseServer(endpoint => ze_rovuduza.MyPingByUDP(endpoint, PingTimeoutMilliseconds));

    /// <summary>2 when the first is newer, -1 when it is older, else 0. More parts are always newer.</summary>
    public static int checkVersionCompare(string a, string b)
    {
        (int[] left, int[] right) = (PartsOf(a), PartsOf(b));
        int order = left.Length != right.Length ? left.Length - right.Length : left.SequenceCompareTo(right);
        return order > 0 ? 2 : Math.Sign(order);
    }

    /// <summary>Takes a running application back to its bare state, for a second run of the updater.</summary>
    public static IEnumerator UnloadAll()
    {
        GameGlobal.IsAppStarted = false;
        GlobalTimer.Unload();
        yield return null;

        if (SceneLoad.mScene0 != null)
        {
            FWDebugUtil.Log("TalvikUpdater.UnloadAll: waiting for Unload Scene");
            yield return SceneLoad.UnloadRoutine();
        }

        try
        {
            HTTPWrapMgr.Destroy();
        }
        catch (Exception failure)
        {
            FWDebugUtil.Exception(failure);
        }
        yield return CoroutineTool.WaitForUnloadUnusedAssets();
        yield return null;
    }

    internal static bool LoadConfig(string sign)
    {
        (mAllCfg, mRouteCfg) = (null, null);
        if (LoadConfigPkg() is not { Length: > 0 } text)
            return Refuse("load update config failed.", WhyNoConfig());

        mAllCfg = ParseRoutes(text);
        if (mAllCfg is null)
            return Refuse("包内clicfg.txt解析json失败 !!!", $"the routes in {PackageName} are not valid JSON");

        mRouteCfg = mAllCfg[sign == AssetBundleUri.m_app_maker ? "Dev" : sign] as JsonObject;
        return mRouteCfg != null
            || Refuse($"RouteCfg == null   SignName:{sign}", $"{PackageName} has no routes for the build {sign}");
    }

    /// <param name="ping">Gives an endpoint's milliseconds, or -1.</param>
    internal static bool ChooseServer(Func<string, int> ping)
    {
        string? fastest = mPingCfg?
            .Select(member => member.Value.AsString)
            .Select(endpoint => (Endpoint: endpoint, Time: ping(endpoint)))
            .Where(answer => answer.Time != NoAnswer)
            .OrderBy(answer => answer.Time)
            .Select(answer => answer.Endpoint)
            .FirstOrDefault();
        if (fastest is null)
            return false;

        GameGlobal.OptIP = fastest.Split(':')[0];
        // A route listed without a value stays without one.
        foreach ((string name, JsonNode? route) in mRouteCfg?.ToArray() ?? [])
        {
            if (route is not null)
                mRouteCfg![name] = Complete(route.AsString, GameGlobal.OptIP);
        }
        return true;
    }

    // An empty route stays empty: it means that the build has none, not that the server's root is meant.
    private static string Complete(string route, string host) =>
        route == "" || route.StartsWith("http://", HttpUrlCmpInt) || route.StartsWith("https://", HttpUrlCmpInt)
            ? route
            : $"http://{host}{route}";

    private static int[] PartsOf(string version) => Array.ConvertAll(
        version.Split('.'), part => int.TryParse(part, CultureInfo.InvariantCulture, out int number) ? number : 0);

    /// <summary>Takes the script and the texts from the package, and returns the text of the routes.</summary>
    private static string? LoadConfigPkg()
    {
        using var package = new VersionPackage();
        UpdateScript = package.LoadText("update/updateScript") is { Length: > 0 } script
            ? Encoding.UTF8.GetBytes(script)
            : null;
        mVersTextArray = MBLocalization.LoadTextArray(
            package.LoadText(TextsOf(MBLocalization.defl10nName)),
            IsChinese ? package.LoadText(TextsOf(ChineseZone)) : null);
        return package.LoadText("update/clicfg");
    }

    private static string TextsOf(string zone) => $"update/l10n/{zone}/text/update";

    private static JsonObject? ParseRoutes(string text)
    {
        try
        {
            return Json.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string WhyNoConfig() => File.Exists(AssetBundleUri.dataPath)
        ? $"{AssetBundleUri.dataPath} has no readable {PackageName}"
        : $"{AssetBundleUri.dataPath} is missing";

    private static bool Refuse(string logLine, string reason)
    {
        FWDebugUtil.LogError(logLine);
        GameAppLoad.Fail(reason);
        return false;
    }

    /// <summary>Both copies of the version package, open and read as one.</summary>
    private sealed class VersionPackage : IDisposable
    {
        private readonly Dictionary<string, PkgBundleMgr.Dad3AssetInfo> mEntries =
            new(StringComparer.OrdinalIgnoreCase);
        private readonly List<PkgBundleMgr.PackageInfo> mCopies = [];

        public VersionPackage()
        {
            PkgFunctions.initPkgSystem(AssetBundleUri.dataPath);
            string updated = AssetBundleUri.m_dir_update + PackageName;
            if (UpdateFolder.Admits(updated))
                Add(PkgBundleMgr.OpenPkg(updated));
            Add(PkgBundleMgr.OpenPkgInAssets(PackageName));
        }

        public string? LoadText(string name)
        {
            if (!mEntries.TryGetValue(name, out PkgBundleMgr.Dad3AssetInfo? entry))
                return null;
            using RawData content = mCopies[entry.mSourceData].Read(entry.mFileData);
            return content.Text;
        }

        public void Dispose()
        {
            mCopies.ForEach(copy => copy.Close());
            PkgFunctions.releaseAllPkg();
        }

        private void Add(PkgBundleMgr.PackageInfo? copy)
        {
            if (copy is null)
                return;
            PkgBundleMgr.LoadPkg(mEntries, copy, mCopies.Count);
            mCopies.Add(copy);
        }
    }
}

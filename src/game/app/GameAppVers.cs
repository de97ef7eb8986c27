using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Engine;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>What the version package says: this build's routes, and the updater's script and texts.</summary>
/// <remarks>The update folder may hold a newer package, whose entries win over the application's own.</remarks>
public static partial class GameAppVers
{
    private const string PackageName = "vers-config.dad3";
    private const string ChineseZone = "zh_cn";
    private const int PingTimeoutMilliseconds = 3000;

    /// <summary>
    /// How long the server choice starts pings for. The game stands still meanwhile, and an update's list of servers
    /// that do not answer would otherwise hold it up for minutes at every start.
    /// </summary>
    private const double PingsSeconds = 15;
    private const int NoAnswer = -1;
    private const StringComparison HttpUrlCmpInt = StringComparison.OrdinalIgnoreCase;

    private static MBLocalization.TextInfo[]? mVersTextArray;
    private static bool mIsDownloadSetAside;
    private static bool mHasCheckedFirstRun;

    /// <summary>The whole route configuration.</summary>
    public static JsonObject? mAllCfg { get; private set; }

    /// <summary>This build's routes by name: whole URLs, or tails that the choice of a server completes.</summary>
    public static JsonObject? mRouteCfg { get; private set; }

    /// <summary>The servers to choose from, each as "host:port".</summary>
    public static JsonObject? mPingCfg => mAllCfg?["Ping"] as JsonObject;

    /// <summary>The source of the updater's script; null when the package has none.</summary>
    public static byte[]? UpdateScript { get; private set; }

    /// <summary>Whether the script, the routes and the texts are those of the update folder's copy.</summary>
    public static bool IsDownloaded { get; private set; }

    private static string DownloadedPath => AssetBundleUri.m_dir_update + PackageName;

    public static bool IsChinese =>
        Device.Language is Language.Chinese or Language.ChineseSimplified or Language.ChineseTraditional;

    /// <summary>The language of the updater's texts.</summary>
    public static string mVersl10nName => IsChinese ? ChineseZone : MBLocalization.defl10nName;

    /// <summary>Reads the version package. Without routes the application cannot start, and this says so.</summary>
    /// <remarks>It closes every open package, so it must run before the asset registry starts.</remarks>
    public static bool LoadConfig() => LoadConfig(AssetBundleUri.m_app_sign);

    /// <summary>
    /// Starts loading the updater's screen. A new application first drops what was downloaded for the one before, which
    /// may not even let it read its routes.
    /// </summary>
    public static void PreloadUpdateBundle()
    {
        CheckFirstRun();
        mHasCheckedFirstRun = true;
        if (LoadConfig())
            GameUpdater.PreloadUpdateBundle();
    }

    public static void StartUpdate()
    {
        if (!mHasCheckedFirstRun)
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

    /// <summary>
    /// Goes back to the shipped version package for the rest of this start, as what was downloaded proved unusable.
    /// </summary>
    public static bool SetAsideDownload(string why)
    {
        SetAside(why);
        return LoadConfig();
    }

    /// <summary>The state of a new run of the program.</summary>
    internal static void Reset() => (mIsDownloadSetAside, mHasCheckedFirstRun) = (false, false);

    internal static bool LoadConfig(string sign)
    {
        (string LogLine, string Reason)? refusal = ReadConfig(sign);
        if (refusal is { Reason: var why } && IsDownloaded)
        {
            SetAside(why);
            refusal = ReadConfig(sign);
        }
        return refusal is not { } final || Refuse(final.LogLine, final.Reason);
    }

    private static void SetAside(string why)
    {
        FWDebugUtil.LogError("[GameAppVers] set aside for this start, {0} : {1}", DownloadedPath, why);
        mIsDownloadSetAside = true;
        Probation.Fail(why);
    }

    /// <summary>Null when the routes have this build's entry; else what to log, and why the application stops.</summary>
    private static (string LogLine, string Reason)? ReadConfig(string sign)
    {
        (mAllCfg, mRouteCfg) = (null, null);
        if (LoadConfigPkg() is not { Length: > 0 } text)
            return ("load update config failed.", WhyNoConfig());

        mAllCfg = ParseRoutes(text);
        if (mAllCfg is null)
            return ("包内clicfg.txt解析json失败 !!!", $"the routes in {PackageName} are not valid JSON");

        mRouteCfg = RoutesOf(mAllCfg, sign);
        return mRouteCfg is null
            ? ($"RouteCfg == null   SignName:{sign}", $"{PackageName} has no routes for the build {sign}")
            : null;
    }

    /// <param name="ping">Gives an endpoint's milliseconds, or -1.</param>
    internal static bool ChooseServer(Func<string, int> ping)
    {
        double end = Clock.SinceStart + PingsSeconds;
        string? fastest = mPingCfg?
            .Select(member => member.Value.AsString)
            .TakeWhile(endpoint => Clock.SinceStart < end || IsLeftOut(endpoint))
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

    private static bool IsLeftOut(string endpoint)
    {
        FWDebugUtil.LogError("[GameAppVers] no more servers are tried after {0} s, from {1} on", PingsSeconds, endpoint);
        return false;
    }

    // An empty route stays empty: it means that the build has none, not that the server's root is meant.
    private static string Complete(string route, string host) =>
        route == "" || route.StartsWith("http://", HttpUrlCmpInt) || route.StartsWith("https://", HttpUrlCmpInt)
            ? route
            : $"http://{host}{route}";

    private static int[] PartsOf(string version) => Array.ConvertAll(
        version.Split('.'), part => int.TryParse(part, CultureInfo.InvariantCulture, out int number) ? number : 0);

    /// <summary>The entry of a build in a route configuration; null when it has none.</summary>
    public static JsonObject? RoutesOf(JsonObject routes, string sign) =>
        routes[sign == AssetBundleUri.m_app_maker ? "Dev" : sign] as JsonObject;

    /// <summary>Takes the script and the texts from the package, and returns the text of the routes.</summary>
    private static string? LoadConfigPkg()
    {
        using var package = new VersionPackage(mIsDownloadSetAside);
        IsDownloaded = package.IsDownloaded;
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

    private static string WhyNoConfig() => DataFile.Exists(AssetBundleUri.dataPath)
        ? $"{AssetBundleUri.dataPath} has no readable {PackageName}"
        : $"{AssetBundleUri.dataPath} is missing";

    private static bool Refuse(string logLine, string reason)
    {
        FWDebugUtil.LogError(logLine);
        GameAppLoad.Fail(reason);
        return false;
    }

    /// <summary>
    /// The version package: the update folder's copy, where there is one that may be used, laid over the shipped one.
    /// The downloaded copy is taken whole or not at all, as its entries belong together.
    /// </summary>
    private sealed class VersionPackage : IDisposable
    {
        private readonly Dictionary<string, PkgBundleMgr.Dad3AssetInfo> mEntries =
            new(StringComparer.OrdinalIgnoreCase);
        private readonly List<PkgBundleMgr.PackageInfo> mCopies = [];

        public VersionPackage(bool isShippedOnly)
        {
            PkgFunctions.initPkgSystem(AssetBundleUri.dataPath);
            if (!isShippedOnly && UpdateFolder.Admits(DownloadedPath))
            {
                IsDownloaded = Add(PkgBundleMgr.OpenWholePkg(DownloadedPath));
                if (!IsDownloaded)
                    FWDebugUtil.LogError("[GameAppVers] damaged, the shipped copy serves : {0}", DownloadedPath);
            }
            Add(PkgBundleMgr.OpenPkgInAssets(PackageName));
        }

        public bool IsDownloaded { get; }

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

        private bool Add(PkgBundleMgr.PackageInfo? copy)
        {
            if (copy is null)
                return false;
            PkgBundleMgr.LoadPkg(mEntries, copy, mCopies.Count);
            mCopies.Add(copy);
            return true;
        }
    }
}

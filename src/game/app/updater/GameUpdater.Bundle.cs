using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Packages;

namespace Grelvo.App;

// Bringing the screen up. It comes before the asset registry, so it has a bundle of its own.
public sealed partial class GameUpdater
{
    private const string TemplateAsset = "GameUpdater.prefab";
    private const string ScriptAsset = "updateScript";
    private const string ExtraScriptAsset = "extraScriptName";

    private static GxWrapBundleInfo? updateBundleInfo;
    private static Bundle? mBundleUpdater;
    private static byte[]? sBundledScript;
    private static byte[]? extraScript;
    private static int updaterLoadCount;
    private static bool sIsBundleDownloaded;

    /// <summary>The bundle's script, or else the version package's.</summary>
    private static byte[]? scriptFile => sBundledScript ?? GameAppVers.UpdateScript;

    /// <summary>Whether the scripts that run came with an update, and so the shipped ones could stand in for them.</summary>
    private static bool IsScriptDownloaded =>
        (sIsBundleDownloaded && (sBundledScript ?? extraScript) is not null) || GameAppVers.IsDownloaded;

    /// <summary>Opens the bundle and starts loading all of it. Every <see cref="Init"/> needs this first.</summary>
    public static void PreloadUpdateBundle()
    {
        LoadUpdateBundle();
        updateBundleInfo!.request = updateBundleInfo.bundle?.LoadAllLater();
    }

    /// <summary>Shows the screen and runs the script. A second time, it first unloads the running game.</summary>
    public static void Init()
    {
        updaterLoadCount++;
        GameGlobal.RoutineHost.X_StartBoostCoroutine("UpdaterWrap", DoUpdaterRoutine());
    }

    /// <summary>The state of a new run of the program.</summary>
    internal static void Reset() => (updateBundleInfo, sBundledScript, extraScript, updaterLoadCount,
        sIsBundleDownloaded) = (null, null, null, 0, false);

    private static void LoadUpdateBundle()
    {
        if (updateBundleInfo != null)
            return;
        string updated = AssetBundleUri.m_dir_update + PkgBundleMgr.mUpdateGameBundleName;
        if (UpdateFolder.Admits(updated))
        {
            if (PkgBundleMgr.OpenWholeBundle(updated) is { } downloaded)
            {
                updateBundleInfo = new GxWrapBundleInfo(downloaded, IsShipped: false);
                return;
            }
            FWDebugUtil.LogError("[GameUpdater]load update bundle failed. {0}", updated);
        }
        updateBundleInfo = new GxWrapBundleInfo(OpenShippedBundle(), IsShipped: true);
    }

    /// <summary>What a damaged download falls back on: only the updater can mend that download.</summary>
    private static Bundle? OpenShippedBundle()
    {
        string uri = AppArchive.AddressOf(AssetBundleUri.dataPath, PkgBundleMgr.mUpdateGameBundleName);
        Bundle? bundle = Bundle.Open(uri);
        if (bundle is null)
            FWDebugUtil.LogError("[GameUpdater]load update bundle failed. {0}", uri);
        return bundle;
    }

    private static IEnumerator DoUpdaterRoutine()
    {
        if (updaterLoadCount > 1)
            yield return CoroutineTool.SafeCoroutine("GameUpdater.UnloadAll", GameAppVers.UnloadAll());
        while (updateBundleInfo?.request is { IsDone: false })
            yield return null;

        if (LoadUpdateAssets())
            mInstance?.sendVoidOpRetryUpdate();
        else
            GameAppLoad.Fail($"{PkgBundleMgr.mUpdateGameBundleName} has no updater screen");
    }

    private static bool LoadUpdateAssets()
    {
        GameUpdater? screen = null;
        if (Interlocked.Exchange(ref updateBundleInfo, null) is { bundle: { } bundle } info)
        {
            sIsBundleDownloaded = !info.IsShipped;
            screen = ShowScreen(bundle);
            if (screen is null && sIsBundleDownloaded)
                screen = ShowShippedScreen("load update object failed, the shipped one serves.");
        }
        if (screen is null)
            FWDebugUtil.LogError("[GameUpdateBundle]load update object failed.");
        return screen is not null;
    }

    /// <summary>After a downloaded screen, and as what a downloaded screen gives way to.</summary>
    private static GameUpdater? ShowShippedScreen(string why)
    {
        FWDebugUtil.LogError("[GameUpdateBundle]{0}", why);
        Probation.Fail(why);
        mBundleUpdater?.Unload(destroyAssets: true);
        (mBundleUpdater, sBundledScript, extraScript, sIsBundleDownloaded) = (null, null, null, false);
        return OpenShippedBundle() is { } shipped ? ShowScreen(shipped) : null;
    }

    /// <summary>The bundle's screen, or null when it has none that can be shown.</summary>
    private static GameUpdater? ShowScreen(Bundle bundle)
    {
        mBundleUpdater = bundle;
        (sBundledScript, extraScript) = ScriptsOf(bundle);
        if (bundle.Load(TemplateAsset) is not Template template)
            return null;
        string[] missing = template.Root.Get<GameUpdater>() is { } screen
            ? [.. screen.MissingFields()]
            : [nameof(GameUpdater)];
        if (missing.Length > 0)
        {
            FWDebugUtil.LogError("[GameUpdateBundle]the updater screen lacks {0}", string.Join(", ", missing));
            return null;
        }

        try
        {
            // Below the application's object, where the game's scripts can see that it covers them.
            template.Instantiate(GameApp.GetScenelet()?.Transform).Name = nameof(GameUpdater);
            return mInstance;
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError("[GameUpdateBundle]the updater screen fails : {0}", failure);
            mInstance?.Scenelet.DestroyNow();
            mInstance = null;
            return null;
        }
    }

    private static (byte[]? Script, byte[]? Extra) ScriptsOf(Bundle bundle) =>
        ((bundle.Load(ScriptAsset) as TextAsset)?.Bytes, (bundle.Load(ExtraScriptAsset) as TextAsset)?.Bytes);

    /// <summary>The bundle while it is being preloaded; null in it when it did not open.</summary>
    private sealed record GxWrapBundleInfo(Bundle? bundle, bool IsShipped)
    {
        public AssetLoad? request { get; set; }
    }
}

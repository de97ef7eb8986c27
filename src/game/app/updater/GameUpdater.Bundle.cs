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

    /// <summary>The bundle's script, or else the version package's.</summary>
    private static byte[]? scriptFile => sBundledScript ?? GameAppVers.UpdateScript;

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
    internal static void Reset() =>
        (updateBundleInfo, sBundledScript, extraScript, updaterLoadCount) = (null, null, null, 0);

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
        if (DoLoadUpdatePrefab() is not { } template)
        {
            FWDebugUtil.LogError("[GameUpdateBundle]load update object failed.");
            return false;
        }

        // Below the application's object, where the game's scripts can see that it covers them.
        template.Instantiate(GameApp.GetScenelet()?.Transform).Name = nameof(GameUpdater);
        return true;
    }

    private static Template? DoLoadUpdatePrefab()
    {
        if (Interlocked.Exchange(ref updateBundleInfo, null) is not { bundle: { } bundle } info)
            return null;
        Template? template = LoadUpdatePrefab(bundle);
        if (template is not null || info.IsShipped)
            return template;

        FWDebugUtil.LogError("[GameUpdateBundle]load update object failed, the shipped one serves.");
        bundle.Unload(destroyAssets: false);
        return OpenShippedBundle() is { } shipped ? LoadUpdatePrefab(shipped) : null;
    }

    private static Template? LoadUpdatePrefab(Bundle bundle)
    {
        mBundleUpdater = bundle;
        sBundledScript = (bundle.Load(ScriptAsset) as TextAsset)?.Bytes;
        extraScript = (bundle.Load(ExtraScriptAsset) as TextAsset)?.Bytes;
        return bundle.Load(TemplateAsset) as Template;
    }

    /// <summary>The bundle while it is being preloaded; null in it when it did not open.</summary>
    private sealed record GxWrapBundleInfo(Bundle? bundle, bool IsShipped)
    {
        public AssetLoad? request { get; set; }
    }
}

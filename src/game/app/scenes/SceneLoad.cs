using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;

namespace Grelvo.App;

/// <summary>Switches scenes, across frames: ends the current one, builds the next and frees the rest.</summary>
public static class SceneLoad
{
    private const int CalmFrames = 5;
    private const int CalmRequestCount = 5;
    private const int LongestForcedSyncMilliseconds = 5000;

    private static Routine? mCoroutine;
    private static SceneLoadInfo? mLoadInfo;
    private static float m_fLastProgress;
    private static List<string> mPreLoadAssetsList = [];

    /// <summary>The current scene; null before the first load.</summary>
    public static Scene1? mScene0 { get; internal set; }

    public static bool mIsLoadScene { get; private set; }

    /// <summary>Whether loads complete at once for a while after a switch, so that screens appear whole.</summary>
    public static bool mForceSync { get; set; } = true;

    /// <summary>The milliseconds of a frame that may go to loading assets.</summary>
    public static int mTickLimit { get; set; } = 50;

    /// <summary>From 0 to 1. Outside a load, the value that was last read.</summary>
    public static float progress => m_fLastProgress = mLoadInfo?.Progress ?? m_fLastProgress;

    public static bool GetIsLoading => mIsLoadScene;

    public static bool GetIsAssetUnsafe => PkgBundleMgr.IsAssetUnsafe;

    /// <summary>Starts a switch, in place of one under way. A scene without a readable index changes nothing.</summary>
    /// <param name="blackFill">Whether the screen fades to black meanwhile.</param>
    public static void Load(string nameId, bool blackFill)
    {
        if (!SceneDataTool.Open(nameId))
            return;

        // A load that is stopped never lifts its own fade.
        blackFill |= mLoadInfo?.IsCoveringScreen == true;
        mCoroutine?.Stop();
        m_fLastProgress = 0;
        PkgBundleMgr.mForceSync = false;
        mCoroutine = GameGlobal.RoutineHost.X_StartBoostCoroutine("SceneLoadWrap", LoadSafeWrap(blackFill));
    }

    /// <summary>Has an asset loaded along with the next scene.</summary>
    public static void Preload(string file)
    {
        if (!mPreLoadAssetsList.Contains(file))
            mPreLoadAssetsList.Add(file);
    }

    /// <summary>Loads at once, which costs nothing for an asset that was preloaded and is still held.</summary>
    public static T? GetPreloadAsset<T>(string file) where T : class => PkgBundleMgr.Load<T>(file);

    /// <summary>Ends the current scene without another taking its place.</summary>
    public static IEnumerator UnloadRoutine()
    {
        mScene0?.EndScene();
        mScene0 = null;
        yield return CoroutineTool.waitForEndOfFrame;
    }

    /// <summary>Hands the preloads over; later ones belong to the next load.</summary>
    internal static List<string> TakePreloads() => Interlocked.Exchange(ref mPreLoadAssetsList, []);

    /// <summary>The state of a new run.</summary>
    internal static void Reset()
    {
        (mCoroutine, mLoadInfo, mScene0) = (null, null, null);
        (mIsLoadScene, m_fLastProgress) = (false, 0);
        mPreLoadAssetsList.Clear();
    }

    private static IEnumerator LoadSafeWrap(bool blackFill)
    {
        mIsLoadScene = true;
        SceneDataTool.mTickStart = Clock.Tick;
        Clock.TargetFrameRate = Clock.DefaultFrameRate;
        AssetLoading.Priority = LoadPriority.High;
        PkgBundleWorker.EnableWork2(true);
        using (SceneLoadInfo info = mLoadInfo = new SceneLoadInfo())
            yield return CoroutineTool.SafeCoroutine(nameof(SceneLoadInfo), info.Load(blackFill));
        PkgBundleWorker.EnableWork2(false);
        mLoadInfo = null;

        yield return FreeLeftovers();
        mIsLoadScene = false;
        VardoUI2DParent.CallOnEvent("SCENE_LOAD_FINISHED", SceneDataTool.mNameId);
        if (mIsLoadScene)
            yield break; // A handler has started the next load.

        if (mForceSync)
            yield return ForceSyncUntilCalm();
        Clock.TargetFrameRate = GameApp.mSaveFPS;
        mCoroutine = null;
    }

    private static IEnumerator FreeLeftovers()
    {
        if (LuaToAddonMgr.m_L.Exists)
            LuaToAddonMgr.m_L.Collect();
        PkgBundleMgr.UnloadUnusedAssets();
        yield return CoroutineTool.WaitForUnloadUnusedAssets();
        GC.Collect();
        PkgBundleMgr.ValidateAssetInfos();
    }

    private static IEnumerator ForceSyncUntilCalm()
    {
        PkgBundleMgr.mForceSync = true;
        int start = Clock.Tick;
        do
        {
            PkgBundleMgr.mForceSyncCount = 0;
            for (int frame = 0; frame < CalmFrames; frame++)
                yield return CoroutineTool.waitForEndOfFrame;
        }
        while (PkgBundleMgr.mForceSyncCount > CalmRequestCount && Clock.Tick - start < LongestForcedSyncMilliseconds);
        PkgBundleMgr.mForceSync = false;
    }
}

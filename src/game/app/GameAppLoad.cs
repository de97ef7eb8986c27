using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Scene;

namespace Grelvo.App;

/// <summary>
/// The staged start-up: brings the program up one step a frame, then lets the script "appload" drive until its ticker
/// says that it is done.
/// </summary>
public sealed class GameAppLoad
{
    private const string StartModule = "appload";

    /// <summary>The module of the screen that shows that a start has worked.</summary>
    private const string FirstScreen = "Lobby";

    private readonly List<RequestInfo> mRequestsList = new(100);
    private const float CoverSeconds = 0.3f;

    private static bool sHasShownFirstScreen;

    /// <summary>How long a start on probation has waited for its first screen, from the first of its scripts on.</summary>
    private static double sWaitedSeconds;

    private int mRequestIndex;
    private int mInitTick;
    private LuaFunction? mTicker;

    /// <summary>The running start-up; null before and after.</summary>
    public static GameAppLoad? mInstance { get; private set; }

    /// <summary>Why the application cannot start. Whoever runs the frames gives up once this is set.</summary>
    public static string? Failure { get; private set; }

    private int ElapsedMilliseconds => GameApp.GetTickCount() - mInitTick;

    public static void StartLoad()
    {
        FWDebugUtil.FirstError = FWDebugUtil.FirstFault = null;
        Probation.Enter();
        var load = new GameAppLoad();
        load.Load();
        GameGlobal.RoutineHost.X_StartBoostCoroutine(nameof(GameAppLoad), load.LoadRoutine());
    }

    /// <summary>Declares that the start-up cannot finish. The first reason stands.</summary>
    public static void Fail(string reason) => Failure ??= reason;

    /// <summary>Creates the services that scenes share, each unless it exists.</summary>
    public static bool SceneletPool_LoadData()
    {
        GameResident.LoadToGame();
        SceneletPool.Init();
        TouchInputProvider.Init();
        AudioSourceMgr.Init();
        AssetPoolManager.Init();
        AssetPoolSprite.CreateInstance();
        PrefabManager.Init();
        DialogueManager.CreateInstance();
        FBInit();
        return true;
    }

    /// <summary>Starts the social service. Nothing waits for it.</summary>
    public static void FBInit() => SocialLink.Activate();

    /// <summary>Lets the scripts say early that the application has started, or take that back.</summary>
    public static void SetStarted(bool started)
    {
        GameGlobal.IsAppStarted = started;
        if (mInstance != null)
            FWDebugUtil.LogNote("AppLoad start time : {0}ms", mInstance.ElapsedMilliseconds);
    }

    /// <summary>Makes this the running start-up.</summary>
    public void Load() => mInstance = this;

    public void Unload() => mInstance = null;

    /// <summary>Takes over the function that is asked once a frame whether the scripts are done.</summary>
    public void SetTicker(LuaFunction? ticker)
    {
        mTicker?.Dispose();
        mTicker = ticker;
    }

    /// <summary>Starts loading an asset, to be kept until the start-up ends. Returns how many were posted.</summary>
    public int PostRequest(string? name)
    {
        if (string.IsNullOrEmpty(name))
            FWDebugUtil.LogError("[GameAppLoad] PostRequest, failed LoadAsync, {0}", name);
        else
            mRequestsList.Add(new RequestInfo(PkgBundleMgr.LoadAsync<Asset>(name), null));
        return mRequestsList.Count;
    }

    /// <summary>Collects the finished requests, strictly in the order of posting. True when enough are in.</summary>
    public bool WaitRequest(int waitCount)
    {
        while (mRequestIndex < mRequestsList.Count && mRequestsList[mRequestIndex].request is { IsDone: true } done)
        {
            mRequestsList[mRequestIndex++] = new RequestInfo(null, done.asset);
            done.Release();
        }
        return mRequestIndex >= waitCount;
    }

    /// <summary>The state of a new run.</summary>
    internal static void Reset() => (mInstance, Failure, sHasShownFirstScreen, sWaitedSeconds) = (null, null, false, 0);

    private IEnumerator LoadRoutine()
    {
        mInitTick = GameApp.GetTickCount();
        yield return null;

        RunStep(StartServices);
        yield return null;

        // On probation the scripts run on a budget from the first of them on, each frame afresh, until the release is
        // proved: a timer or frame step that the start scripts set going fires while the ticker still waits.
        // The first screen is waited for from here too: a ticker that never says it is done would hold the loading
        // screen for ever.
        sWaitedSeconds = 0;
        RunStep(StartScripts);
        yield return null;
        if (!NextFrameOnTrial())
            yield break;

        LuaToAddonMgr.Call(StartModule, "Load");
        yield return null;
        if (!NextFrameOnTrial())
            yield break;

        PkgBundleWorker.EnableWork2(true);
        while (mTicker != null && !HasReleaseFailed() && !CallTicker(mTicker))
        {
            yield return null;
            if (!NextFrameOnTrial())
                yield break;
        }
        Finish();
    }

    /// <summary>
    /// Renews the scripts' budget for the frame, and counts it against the first screen. False once the screen is late,
    /// as the release is set aside then and the start begins again on the last good content.
    /// </summary>
    private static bool NextFrameOnTrial()
    {
        LuaToAddonMgr.RenewBudget();
        return !IsFirstScreenLate() || !RollBack(LateFirstScreen);
    }

    private static string LateFirstScreen => $"the first screen is not shown after {Probation.FirstScreenSeconds} s";

    /// <summary>Counts a frame in which the first screen has not come, unless the updater waits for the player's tap.</summary>
    private static bool IsFirstScreenLate() => Probation.IsOnTrial && !IsWaitingForPlayer()
        && (sWaitedSeconds += Clock.UnscaledDelta) > Probation.FirstScreenSeconds;

    /// <summary>A release on probation that has shown a fault of its own is not let load further.</summary>
    private static bool HasReleaseFailed() => Probation.IsOnTrial && FWDebugUtil.FirstFault is not null;

    /// <summary>A failure ends the whole start-up, and is logged by the routine's wrapper.</summary>
    private static void RunStep(Action step)
    {
        try
        {
            step();
        }
        catch (Exception failure)
        {
            if (!RollBack(failure.Message))
                Fail(failure.Message);
            throw;
        }
    }

    private static void StartServices()
    {
        GameApp.PreIAPDoInit();
        GameApp.PreQualityDoInit();
        PkgBundleMgr.Init();
        PkgBundleWorker.Init();
        FWDebugUtil.LogNote("[GameAppLoad] basic init done");
    }

    private static void StartScripts()
    {
        LuaToAddonMgr.Init();
        GlobalTimer.Resume();
        MBLocalization.Init();
        MBLoadAux.Init();
    }

    /// <summary>True unless the ticker's last result is false or nil: no result, or a failure, also ends it.</summary>
    private static bool CallTicker(LuaFunction ticker)
    {
        LuaStack L = LuaToAddonMgr.m_L;
        using GuardStack guard = L.Guard();
        try
        {
            int top = ticker.BeginPCall();
            ticker.PCall(top, 0);
            return L.Top == top || L.ToBoolean(-1);
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogFault("[GameAppLoad] error {0}", failure.Message);
            return true;
        }
    }

    private void Finish()
    {
        Abandon();
        GameGlobal.IsAppStarted = true;
        FWDebugUtil.LogNote("GameAppLoad: total time : {0}ms", ElapsedMilliseconds);

        if (FWDebugUtil.FirstFault is { } fault && RollBack(fault))
            return;

        // After an error, and with no scene on its way, the screen would stay empty for ever.
        if (FWDebugUtil.FirstError is { } failure && !SceneLoad.mIsLoadScene && SceneLoad.mScene0 is null)
            Fail(failure);
        else if (Probation.IsOnTrial)
        {
            GameGlobal.RoutineHost.X_StartBoostCoroutine(nameof(Probation), FollowTrial());
            return;
        }
        LuaToAddonMgr.EndBudget();
    }

    /// <summary>
    /// Follows a start on probation until its first screen has been shown for a while, which proves the release, or
    /// until the release shows a fault of its own or the screen does not come, which sets the release aside. What the
    /// machine does (a save that the disk refuses, no network, no sound device) counts neither way.
    /// </summary>
    private static IEnumerator FollowTrial()
    {
        double shown = 0;
        sHasShownFirstScreen = false;

        // Until then each frame's scripts stay on the budget that the start put them on, so that a loop in the first
        // screen's OnOpen, or in what it sets going, sends this start back instead of hanging it.
        LuaToAddonMgr.StartBudget();
        while (Probation.IsOnTrial)
        {
            yield return null;
            LuaToAddonMgr.RenewBudget();
            if (FWDebugUtil.FirstFault is { } fault)
                RollBack(fault);
            else if (sHasShownFirstScreen |= IsFirstScreenShown())
            {
                if ((shown += Clock.UnscaledDelta) < Probation.ProvingSeconds)
                    continue;
                Probation.Prove();
                break;
            }
            else if (IsFirstScreenLate())
                RollBack(LateFirstScreen);
        }

        // A release set aside keeps its budget, spent or not, until its state is closed for the start again.
        if (!Probation.IsSetAside)
            LuaToAddonMgr.EndBudget();
    }

    /// <summary>For the end of the program: a start that has shown its first screen, and had no fault, is not failed.</summary>
    public static void Quit()
    {
        if (sHasShownFirstScreen && FWDebugUtil.FirstFault is null)
            Probation.Spare();
    }

    // A hidden frame stays active, so its being there shows nothing.
    private static bool IsFirstScreenShown() =>
        VardoUI2DParent.FindFrame(FirstScreen) is { BACKGROUND: false, Scenelet.IsActiveInTree: true };

    /// <summary>The updater's screen lies over the first one until the player taps it away.</summary>
    private static bool IsWaitingForPlayer() => GameUpdater.mInstance?.m_TapToContinue is { Active: true };

    /// <summary>
    /// Sets the release on probation aside and starts again, as a first start does, on the last good content. False,
    /// and nothing done, when no release is on probation.
    /// </summary>
    private static bool RollBack(string why)
    {
        if (!Probation.Fail(why))
            return false;
        GameGlobal.RoutineHost.X_StartBoostCoroutine(nameof(RollBack), StartAgain());
        return true;
    }

    /// <summary>Nothing of the release set aside may serve: not its scripts' state, nor an entry, chunk or value.</summary>
    private static IEnumerator StartAgain()
    {
        CameraFade.StartAlphaFade(1, 1, 0, 0);
        while (SceneLoad.mIsLoadScene)
            yield return null;
        mInstance?.Abandon();
        yield return GameAppVers.UnloadAll();
        DropSharedServices();
        yield return CoroutineTool.WaitForUnloadUnusedAssets();
        LuaToAddonMgr.Reset();
        MBLoadAux.Unload();
        MBLocalization.Free();
        PkgBundleMgr.Free(destroyDownloaded: true);
        PkgBundleMgr.ClearCacheValue();
        HTTPWrapMgr.Create();
        ScriptedValues.Reset();
        if (GameAppVers.LoadConfig())
            StartLoad();
        CameraFade.StartAlphaFade(1, 0, CoverSeconds, 0);
    }

    /// <summary>
    /// Takes down the services that scenes share, and with them what they keep of the content that served: pooled
    /// templates and their copies, textures, sheets, clips and the sounds that play. The start that follows makes them
    /// afresh, as a first start does.
    /// </summary>
    private static void DropSharedServices()
    {
        Behaviour?[] services = [PrefabManager.mInstance, AssetPoolManager.mInstance, AssetPoolSprite.mInstance,
            SceneletPool.Instance, AudioSourceMgr.mInstance, DialogueManager.SelfInstance];
        foreach (Behaviour? service in services)
            service?.Scenelet.DestroyNow();
    }

    /// <summary>Lets go of the ticker and the preloads, and stops being the running start-up.</summary>
    private void Abandon()
    {
        SetTicker(null);
        foreach (RequestInfo posted in mRequestsList)
            posted.request?.Release();
        Unload();
    }

    /// <summary>A preload: first its request, then the asset, which is kept loaded by being held here.</summary>
    private readonly record struct RequestInfo(Request? request, Asset? assetGo);
}

using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Services;
using Grelvo.Platform.Tweens;

namespace Grelvo.App;

/// <summary>The first object of the program: it starts everything else and hosts the program-wide routines.</summary>
public sealed class GameApp : Behaviour
{
    private const string FadeTemplate = "notrip/CameraFade";
    private const int TweenCapacity = 800;
    private const int SequenceCapacity = 200;
    private const int FixedStepsPerFrameCollection = 30;

    private uint gFixedTickCnt;

    public static GameApp? mInstance { get; private set; }

    /// <summary>The frame rate to go back to after a scene load.</summary>
    public static int mSaveFPS { get; private set; } = GameGlobal.FPS;

    public GameChoose m_GamePlay { get; private set; } = GameChoose.Develop;

    public Template? m_CameraFadePrefab { get; private set; }

    /// <summary>Creates the application in a running engine. It starts with the next frame.</summary>
    public static void Launch(GameChoose mode)
    {
        // Inactive at first, so that the settings are in place when the component is created.
        var root = new Scenelet(nameof(GameApp)) { Active = false };
        var app = root.Add<GameApp>();
        app.m_GamePlay = mode;
        app.m_CameraFadePrefab = BuiltinResources.Load(FadeTemplate) as Template;
        root.Active = true;
    }

    public static Scenelet? GetScenelet() => mInstance.OrNull()?.Scenelet;

    /// <summary>Milliseconds since the start.</summary>
    public static int GetTickCount() => GameGlobal.GetTickCount();

    public static int GetFPS() => Clock.TargetFrameRate;

    public static void SetFPS(int fps) => Clock.TargetFrameRate = mSaveFPS = fps;

    /// <summary>Applies the frame rate that the scripts have asked for.</summary>
    public static void LoadFPS() => SetFPS(GameGlobal.FPS);

    /// <summary>
    /// The rest is how the window always behaves: it waits for vertical sync, runs in the background and keeps the
    /// screen awake.
    /// </summary>
    public static void PreQualityDoInit() => Clock.TargetFrameRate = GameGlobal.FPS;

    /// <summary>The scripts choose what to preload; the program has nothing to add.</summary>
    public static void PreloadCache()
    {
    }

    /// <summary>Creates the platform services. The others talk through the bridge, so it comes first.</summary>
    public static void PreIAPDoInit()
    {
        iap.Init();
        GoogleGDPRMgr.Init();
        GoogleFirebaseMgr.Init();
        GoogleAdMobMgr.Init();
    }

    protected override void OnCreate()
    {
        mInstance = this;
        Rng.Seed(Clock.Tick);
        LoadFPS();
        AssetLoading.Priority = LoadPriority.High;
        TweenRunner.Reserve(TweenCapacity, SequenceCapacity);
        LowMemoryManager.Load(Scenelet);
        TcpClient.Load(Scenelet);
        FWDebugUtil.LogNote("GameApp Awake");
        HTTPWrapMgr.Create();
        if (m_GamePlay == GameChoose.Updater)
            GameAppVers.PreloadUpdateBundle();
    }

    protected override void OnFirstFrame()
    {
        if (m_GamePlay == GameChoose.Updater)
            GameAppVers.StartUpdate();
        else if (m_GamePlay == GameChoose.Develop && GameAppVers.LoadConfig())
            GameAppLoad.StartLoad();
    }

    protected override void OnUpdate()
    {
        // The scripts decide what these keys do.
        if (Input.WasPressed(Key.Back) || Input.WasPressed(Key.Home) || Input.WasPressed(Key.Menu))
            VardoUI2DParent.CallOnEvent("GRELVO_GAMEQUIT");
    }

    protected override void OnFixedStep()
    {
        if (!GameGlobal.IsAppStarted || ++gFixedTickCnt < FixedStepsPerFrameCollection)
            return;
        gFixedTickCnt = 0;
        VardoUI2DParent.gc();
    }

    protected override void OnQuit()
    {
        GameGlobal.IsAppExit = true;
        // The scripts save with each change, and the settings with each switch: the last may have failed.
        UnsavedMark.SaveAllUnsaved();
        GameAppLoad.Quit();
        HTTPWrapMgr.Destroy();
        Analytics.Current?.Dispose();
    }

    protected override void OnDestroy()
    {
        if (!GameGlobal.IsAppExit)
            HTTPWrapMgr.Destroy();
    }
}

/*
 * Fills the static hooks through which lower layers such as CoroutineTool, Atlas and MBLoadAux
 * call code that they do not name themselves. Install adds the JSON types and then runs one
 * private method for each group of hooks: assets, Lua, application and services. It stores
 * delegates, most of them bound to static methods, and those written as lambdas look up their
 * target at each call, so the target may come into being later. UseStandIns is a separate step
 * that Install does not take.
 */
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.LuaApi;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo;

/// <summary>The one place that wires the hooks through which lower layers reach those above them.</summary>
public static class GameSetup
{
    private const string NoAdsProduct = "11006";

    /// <summary>The program's Lua modules, in the order in which they register.</summary>
    private static readonly Action[] LuaModules =
    [
        LuaToZorp.Register,
        LuaToScenelet.Register,
        LuaToHttpRequest.Register,
        LuaToTalvik.Register,
        LuaToGameFunc.Register,
        LuaToCString.Register,
        LuaToMB.Register,
        LuaToFrame.Register,
        LuaToFontString.Register,
        LuaToSlider.Register,
        LuaToTexture.Register,
        LuaToInputField.Register,
        LuaToDragDropItem.Register,
        LuaToCheckButton.Register,
        LuaToScrollSurface.Register,
        LuaToScrollView.Register,
        LuaToScrollObjects.Register,
        LuaToScrollEndless.Register,
        LuaToZorpLazyTexture.Register,
        LuaToHttpTexture.Register,
        ZorpPopupAnimation.Register,
        GameResident.Register,
        StoreManager.Register,
        CameraSizer.Register,
        ModuleMediator.Register,
        LuckySpinHandler.Register,
        DialogueManager.Register,
        BoardUiPuzzle.Register,
        LevelUiStage.Register,
        BlockGlobal.Register,
        LocalSave.Register,
    ];

    public static void Install()
    {
        Json.AddTypes(GameJson.Default);
        InstallAssets();
        InstallLua();
        InstallApp();
        InstallServices();
    }

    /// <summary>Gives this run the desktop's stand-ins for the services of a phone.</summary>
    public static StandIns UseStandIns() => StandIns.Install(lastingProducts: NoAdsProduct);

    private static void InstallAssets()
    {
        // A lambda, as the flag must be read afresh at each call; assigning its value here would
        // freeze it at what it was during setup.
        CoroutineTool.IsUnloadPosted = () => PkgBundleMgr.UnloadUnusedAssetsPosted;
        CoroutineTool.CountActiveRequests = () => PkgBundleMgr.RequestCount;
        Atlas.MaterialLoader = PkgBundleMgr.Load<Material>;
        // While there is no textures pool, the null-conditional call skips the registration, and
        // the atlas is not queued for later.
        Atlas.LazyLoaded = atlas => AssetPoolManager.mTexturesPool?.RegisterLazyAtlas(atlas);
        Atlas.Unloading = AssetPool_Texture.LogUnload;
        Shader.Lookup = name => ZorpShaderMgr.Load(name);
    }

    private static void InstallLua()
    {
        // Hands over the delegates in array order; no Register method is called from here.
        LuaToAddonMgr.ProgramModules = LuaModules;
        LuaStack.FinalizersFailed = LuaToAddonMgr.LogFailedFinalizers;
        // Each call makes a new preloader, so no two callers share one.
        MBLoadAux.OpenLuaTables = () => new LuaTablePreloader();
        ze_rovuduza.EventSender = (name, args) => VardoUI2DParent.CallOnEvent(name, args);
    }

    private static void InstallApp()
    {
        // GameApp sets mInstance in OnCreate, so this gives null until then.
        GameGlobal.FindAppHost = () => GameApp.mInstance;
        // Without an application the left side is null, which equals no mode, so the answer is
        // false.
        LuaToAddonMgr.IsBrowsing = () => GameApp.mInstance.OrNull()?.m_GamePlay == GameChoose.Browse;
        PkgBundleMgr.IsSceneLoading = () => SceneLoad.GetIsLoading;
        ButtonCallLua.DialogButtonClick = GameUpdater.DialogButtonClick;
        HostCard.FindTemplate = PkgBundleMgr.Load<Template>;
        CameraFade.FindTemplate = () => GameApp.mInstance.OrNull()?.m_CameraFadePrefab;
    }

    private static void InstallServices()
    {
        FWDebugUtil.ToolSink = TcpClient.fprintf;
        ze_rovuduza.HostCommand = iap.Ask;
        ze_rovuduza.DeviceIdSource = iap.GetDevToken;
    }
}

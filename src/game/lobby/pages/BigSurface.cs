using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

/// <summary>
/// A page of the lobby. The stage map's page builds its own view and reports taps on it as events; what the other two
/// show is up to their script module. Whatever the view lacks is left out.
/// </summary>
public sealed class BigSurface : ScrollSurface
{
    // The kinds of view, which are the page ids.
    public const int BigSur_None = -1;
    public const int BigSur_Shop = 0;
    public const int BigSur_Char = 1;
    public const int BigSur_Tribe = 2;

    private const string StageView = "addons/cookies/1Char";
    private const string StarBoxPath = "DrawControl/TopRight/STARBOX";

    public int mBigSurView { get; private set; } = BigSur_None;

    public Scenelet? mView { get; private set; }

    /// <summary>The list of the stage map's segments.</summary>
    public LurinUIScrollEndless? mStageUiCtrl { get; private set; }

    public Scenelet? mClickToLottory { get; private set; }
    public Scenelet? mClickToBonus { get; private set; }
    public Scenelet? mClickToGift { get; private set; }
    public Scenelet? mClickToShop { get; private set; }
    public Scenelet? mClickToPrivacy { get; private set; }
    public Scenelet? mClickToStarBox { get; private set; }
    public Scenelet? mClickToFreeAd { get; private set; }
    public Scenelet? mClickToSetting { get; private set; }
    public Scenelet? mComingSoon { get; private set; }
    public Scenelet? mPointerCtrl { get; private set; }
    public Scenelet? mGlowingCtrl { get; private set; }
    public Scenelet? mPortraitCtrl { get; private set; }

    // For a page that the program gives a shop. The scripts build theirs, so these stay empty.
    public LurinUIScrollObjects? mShopScrollCtrl { get; set; }
    public Scenelet? mShopGoldItem { get; set; }

    /// <summary>Kept for the scripts.</summary>
    public int mClickToTribeID { get; set; }

    /// <param name="first">True when the page has just been selected, false when it is only refreshed.</param>
    public void Open(bool first)
    {
        if (mBigSurView != BigSur_Char)
            return;
        if (mClickToShop.IsAlive())
            VardoUI2DParent.CallOnEvent("GRELVO_FLUSH_GOLD");
        StageUI_SetEEA(GameGlobal.IsEEA == 1);
        if (mStageUiCtrl.IsAlive())
            VardoUI2DParent.CallOnEvent("GRELVO_STAGE_SCROLL", first);
    }

    /// <summary>A page that is left stays as it is, since it remains in sight while it slides away.</summary>
    public void Close() { }

    /// <summary>Shows or hides the privacy button, until the page is next opened.</summary>
    public void StageUI_SetEEA(bool isEEA) => mClickToPrivacy.OrNull()?.Active = isEEA;

    public Scenelet? StageUI_GetStarBoxItem() => Find(StarBoxPath);

    /// <summary>The object from which won stars fly.</summary>
    public Scenelet? StageUI_GetWonGainStarItem() => Find("DrawControl/Bottom");

    public Scenelet? ShopUI_GetFreeAdButton(int id) =>
        mShopScrollCtrl.OrNull()?.Scenelet.Get<StoreManager>()?.FindItem(id)?.Scenelet;

    protected override void OnPrepare()
    {
        if (mView.IsAlive() && mBigSurView == gid)
            return;

        mView.GreenRecycle();
        mBigSurView = gid;
        mView = gid == BigSur_Char ? PrefabPoolExtensions.SpawnScenelet(Transform, StageView) : null;
        if (mView is not null)
            BuildStageView();
    }

    private void BuildStageView()
    {
        mStageUiCtrl = Find("SvSets")?.Get<LurinSVSettings>()?.TabGrid?.Scenelet.Get<LurinUIScrollEndless>();
        mStageUiCtrl?.ForceAwake();
        mStageUiCtrl?.Init();
        mStageUiCtrl?.SetCapacity(GameDefine.CountOfLevelPerStage * GameDefine.CountOfPackage / LevelUiStage.COUNT);

        mClickToLottory = FindButton("TopLEFT/LOTTORY", "GRELVO_GOTO_LUCKYSPIN");
        mClickToBonus = FindButton("TopLEFT/BONUS", "GRELVO_GET_BONUS");
        mClickToGift = Find("TopLEFT/GIFT");
        mClickToShop = FindButton("TopGold/BUTTON", "GRELVO_GOTO_SHOP");
        mClickToPrivacy = FindButton("DrawControl/TopRight/PRIVACY", "GRELVO_GOTO_PRIVACY");
        mClickToStarBox = Find(StarBoxPath);
        mClickToFreeAd = FindButton("DrawControl/TopRight/FREEADS", "GRELVO_GOTO_FREEADS");
        mClickToSetting = FindButton("DrawControl/BottomLeft/SETTING", "GRELVO_GOTO_SETTING");

        mComingSoon = FindAndHide("DrawControl/COMING");
        mPointerCtrl = FindAndHide("DrawControl/Pointer");
        mGlowingCtrl = FindAndHide("HALO");
        mPortraitCtrl = FindAndHide("PORTRAIT");
    }

    private Scenelet? Find(string path) => VardoUIPrefs.GO_FindCall_X(mView, path);

    private Scenelet? FindButton(string path, string eventName)
    {
        Scenelet? button = Find(path);
        if (button is not null)
            UiListener.On(button).Click = _ => VardoUI2DParent.CallOnEvent(eventName);
        return button;
    }

    private Scenelet? FindAndHide(string path)
    {
        Scenelet? marker = Find(path);
        marker?.Active = false;
        return marker;
    }
}

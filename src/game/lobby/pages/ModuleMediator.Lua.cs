/*
 * Exposes the lobby's pager and pages to Lua scripts. Register binds every name within one module
 * scope, and the bound handlers run later, when a script calls them. They take their arguments by
 * position and look the page up afresh on each call through the static state shared with the rest
 * of the class, so they hold no page between calls.
 */
using Grelvo.Assets;
using Grelvo.Platform.Lua;
using Grelvo.Scene;
using static Grelvo.Lobby.BigSurface;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.Lobby;

// The Lua module. Until the pager has its slots, the functions that read a page do nothing and give no result.
public sealed partial class ModuleMediator
{
    private const string libName = "MainMediator";
    private const int ChestAdId = 12000;

    public static void Register()
    {
        using (RgsM(libName))
        {
            FunctionX("ApplyLanguage", SCRIPT_ApplyLanguage);
            FunctionX("SetEEA", () => FindPage(BigSur_Char)?.StageUI_SetEEA(Get<bool>(1)));
            FunctionX("GetGoldItem", SCRIPT_GetGoldItem);
            Getter("GetLottoryItem", BigSur_Char, page => page.mClickToLottory);
            Getter("GetBonusAdItem", BigSur_Char, page => page.mClickToBonus);
            // Only stores the id on the tribe page; it does not turn the pager to it.
            FunctionX("ClickToTribePage", () => FindPage(BigSur_Tribe)?.mClickToTribeID = Get<int>(1));
            Getter("GetChestAdButton", BigSur_Shop, page => page.ShopUI_GetFreeAdButton(ChestAdId));
            Getter("GetFreeAdButton", BigSur_Shop, page => page.ShopUI_GetFreeAdButton(StoreManager.FreeADS));
            FunctionX("Cache", SCRIPT_Cache);
            FunctionX("SetCountOfPackage", () => GameDefine.CountOfPackage = Get<int>(1));
            FunctionX("SetCountOfPkgLevel", () => GameDefine.CountOfLevelPerStage = Get<int>(1));
            Getter("GetComingSoon", BigSur_Char, page => page.mComingSoon);
            Getter("GetStageView", BigSur_Char, page => page.mView);
            Getter("GetGlowingCtrl", BigSur_Char, page => page.mGlowingCtrl);
            Getter("GetPortraitCtrl", BigSur_Char, page => page.mPortraitCtrl);
            Getter("GetStarBoxItem", BigSur_Char, page => page.StageUI_GetStarBoxItem());
            FunctionX("ClickToStarGain", SCRIPT_ClickToStarGain);
        }
    }

    /// <summary>
    /// An empty pager yields 0 results, but once there are slots a missing page throws in
    /// RequirePage.
    /// </summary>
    private static void Getter(string name, int page, Func<BigSurface, Scenelet?> read) =>
        FunctionX(name, _ => Slots.Length > 0 ? Put(read(RequirePage(page))) : 0);

    private static BigSurface RequirePage(int page) =>
        FindPage(page) ?? throw new InvalidOperationException($"Slot {page} of the lobby's pager holds no page.");

    private static void SCRIPT_ApplyLanguage()
    {
        // On another page nothing happens. Here the page is opened again with first false, without
        // the clips or marker move of TouchPage.
        if (mCurrentPage == BigSur_Char)
            DataOf(BigSur_Char)?.In(first: false);
    }

    /// <summary>
    /// With no page selected, the index -1 finds no page, so the script gets no result.
    /// </summary>
    private static int SCRIPT_GetGoldItem(LuaStack L) => (mCurrentPage, FindPage(mCurrentPage)) switch
    {
        (BigSur_Char, { } page) => Put(page.mClickToShop),
        (BigSur_Shop, { } page) => Put(page.mShopGoldItem),
        _ => 0,
    };

    /// <summary>Goes back to the stage map, and lets the next selection count as the first.</summary>
    private static void SCRIPT_Cache()
    {
        // This must come before the reset: TouchPage closes the pages it passes only while the old
        // page is still current.
        TouchPage(BigSur_Char);
        // With -1 here, the next TouchPage does not return early, even for the same page, and
        // opens it with first true.
        mCurrentPage = NoPage;
    }

    private static void SCRIPT_ClickToStarGain()
    {
        if (Slots.Length == 0)
            return;
        Scenelet? holder = RequirePage(BigSur_Char).StageUI_GetWonGainStarItem();
        holder?.Get<WonStarGainAnimation>()?.PlayAnimation(Get<int>(1));
    }
}

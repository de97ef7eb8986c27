using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Scene;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.Lobby;

// The Lua module. The functions that concern a shop take its object first.
public sealed partial class StoreManager
{
    private const string libName = "ZazivStore";
    private const int DevelopmentCooldown = 10;

    private static StoreManager? Self => GetComponent<StoreManager>(1);

    private static DateTime Now => Clock.UtcNow.ToLocalTime();

    public static void Register()
    {
        using (RgsM(libName))
        {
            FunctionX("ApplyLanguage", () => Self?.ApplyLanguage());
            FunctionX("WatchChestAdLastTime", _ => Put(SecondsLeft(GameDefine.ChestAdCooldownId,
                pref => pref.LastShopChestAdWatchedTime, WriteChestAdLastTime)));
            FunctionX("WatchDiamondAdLastTime", _ => Put(SecondsLeft(GameDefine.DiamondAdCooldownId,
                pref => pref.LastShopDiamondAdWatchedTime, WriteDiamondAdLastTime)));
            FunctionX("WriteChestAdLastTime", WriteChestAdLastTime);
            FunctionX("WriteDiamondAdLastTime", WriteDiamondAdLastTime);
            FunctionX("GetBuyItem", _ => Put(Self?.FindItem(Get<int>(2))?.Scenelet));
            FunctionX("CoinFlyingMove", SCRIPT_CoinFlyingMove);
            FunctionX("BoosterRandomItem", SCRIPT_BoosterRandomItem);
            FunctionX("ShowLess", () => Self?.ShowLess());
            FunctionX("ShowMore", () => Self?.ShowMore());
            FunctionX("GetRestoreButton", _ => Self is { } shop ? Put(shop.FindItem(Get<int>(2))?.mRestoreButton) : 0);
            FunctionX("GetExpandButton", _ => Self is { } shop ? Put(shop.FindItem(Get<int>(2))?.mShowMoreButton) : 0);
        }
    }

    /// <summary>
    /// Of the wait after an advertisement; negative once that is over. A watch stored while the clock was ahead lies
    /// in the future, and would lock the offer until the clock caught up, years perhaps: such a watch counts as made
    /// now, and is stored so, and the wait then runs its length once.
    /// </summary>
    private static double SecondsLeft(int cooldownDefine, Func<UserPref, DateTime> watchedAt, Action restart)
    {
        if (BlockGameSave.mCurrentUserPref is not { } pref)
            return 0;
        int cooldown = AssetBundleUri.m_app_sign == "Dev" ? DevelopmentCooldown : GameDefine.GetInt(cooldownDefine);
        double sinceWatched = (Now - watchedAt(pref)).TotalSeconds;
        if (sinceWatched < 0)
        {
            restart();
            sinceWatched = 0;
        }
        return cooldown - sinceWatched;
    }

    private static void WriteChestAdLastTime() => Save(pref => pref.LastShopChestAdWatchedTime = Now);

    private static void WriteDiamondAdLastTime() => Save(pref => pref.LastShopDiamondAdWatchedTime = Now);

    private static void Save(Action<UserPref> change)
    {
        if (BlockGameSave.mCurrentUserPref is not { } pref)
            return;
        change(pref);
        BlockGameSave.SaveUserPref(pref);
    }

    /// <summary>(type, count, from, to, onFinish), the points in world space.</summary>
    private static int SCRIPT_CoinFlyingMove(LuaStack L)
    {
        (Vector3 from, Vector3 to) = (LuaRuntimeMgr.GetVector3(L, 3), LuaRuntimeMgr.GetVector3(L, 4));
        Action? onFinish = MakeDelegateV(L.TypeAt(5) == LuaType.Function ? Get<LuaFunction>(5) : null);
        var type = (Glim_CurrencyFlyCtrl.CurrencyType)Get<int>(1);
        Glim_CurrencyFlyCtrl.PlayGet(type, Get<int>(2), from, to, null, onFinish);
        return 0;
    }

    private static int SCRIPT_BoosterRandomItem(LuaStack L)
    {
        InventoryItemType[] items = Enum.GetValues<InventoryItemType>();
        BlockRandom.Shuffle(items);
        return Put((int)items[0], 1);
    }
}

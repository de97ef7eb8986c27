/*
 * Fills one shop entry from the goods table and the localized texts, and reports taps on its
 * button to the scripts. StoreType steers each step: OnCreate looks up and keeps the children that
 * the kind uses, SetData writes the goods id to the button and the offer's numbers and pictures to
 * the children, and ApplyLanguage writes the texts. OnCreate has to run first, because the kept
 * children are null until then and writes to them are skipped silently. The id travels on the
 * button itself, where the tap handler reads it.
 */
using Grelvo.Assets;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.VardoUIPrefs;

namespace Grelvo.Lobby;

/// <summary>One entry of the shop. Its kind decides which children it uses; a missing one is left out.</summary>
public sealed class GlueStoreItem : Behaviour
{
    private const string TextFile = "text_app.";

    /// <summary>The pictures of a bundle's slots: its coins, then each booster.</summary>
    private static readonly string[] BoosterIconUri =
    [
        "addons/textures/ICON-GOLD", "png/BBL-ITEM-HAMMER", "png/BBL-ITEM-RAYGUN", "png/BBL-ITEM-PINATA",
        "png/BBL-ITEM-YOYO", "png/BBL-ITEM-BOMB", "png/BBL-ITEM-ROCKET", "png/BBL-ITEM-WINDBALL",
    ];

    /// <summary>
    /// Keyed by goods id. An id without an entry, such as 11006, makes GetUri return an empty path
    /// instead of throwing.
    /// </summary>
    private static readonly Dictionary<int, string> mPacksUriDic = new()
    {
        [11001] = "addons/textures/STORE-02",
        [11002] = "addons/textures/STORE-03",
        [11003] = "addons/textures/STORE-04",
        [11004] = "addons/textures/STORE-05",
        [11005] = "addons/textures/STORE-06",
        [11007] = "addons/textures/STORE-PACK-01",
        [11008] = "addons/textures/STORE-PACK-02",
        [11009] = "addons/textures/STORE-PACK-03",
        [11010] = "addons/textures/STORE-PACK-04",
        [11011] = "addons/textures/STORE-PACK-05",
    };

    /// <summary>
    /// OnCreate picks the kept children by this kind, so changing it afterwards does not look them
    /// up again.
    /// </summary>
    [Authored] public BuyItem StoreType = BuyItem.GoldItem;

    private Label? mItemTitle;
    private Label? mCostNumber;
    private ZorpLazyTexture? mItemGold;
    /// <summary>
    /// The index is both the number in the child's name "Item-n" and the place in BoosterIconUri,
    /// so slot 0 is the coins. Filled only for a PackageItem; a missing child leaves a null.
    /// </summary>
    private Scenelet?[] mGoItemArray = [];

    public enum BuyItem
    {
        /// <summary>A bundle of coins and boosters.</summary>
        PackageItem,
        GoldItem,
        NoAdsItem,
        FreeAdItem,
        HeadSpaceItem,
        BuyTitleItem,
        ChestAdItem,

        /// <summary>The row with the restore and the show-more button.</summary>
        ButtonItem,
    }

    /// <summary>A chest's description. No kind looks for one by itself.</summary>
    [Authored] public Label? mItemDescr { get; set; }

    public Scenelet? mRestoreButton { get; private set; }

    public Scenelet? mShowMoreButton { get; private set; }

    /// <summary>The child that carries the goods id.</summary>
    private Scenelet? Button => StoreType switch
    {
        BuyItem.PackageItem or BuyItem.GoldItem or BuyItem.NoAdsItem => Find("COST"),
        BuyItem.FreeAdItem or BuyItem.ChestAdItem => Find("WATCH"),
        BuyItem.ButtonItem => mRestoreButton,
        _ => null,
    };

    /// <summary>The picture of an offer; empty when it has none.</summary>
    public static string GetUri(int id) => mPacksUriDic.GetValueOrDefault(id, "");

    /// <summary>Shows the offer of a goods id.</summary>
    public void SetData(int id)
    {
        if (Button is { } button)
            GameIndexComponent.CheckArg(button).gameId = id;
        // The id is on the button by now, even if the kind or the id shows nothing from the table.
        // Returning here leaves the labels and pictures as they were.
        if (StoreType is not (BuyItem.PackageItem or BuyItem.GoldItem) || MBDataStoreList.Find(id) is not { } row)
            return;

        ShowSprite("HOT", row.discount);
        ShowSprite("HOT/TEXT", row.prop);
        mItemGold?.fileUri = GetUri(row.id);
        mItemGold?.MakePixelPerfect();
        mItemTitle?.Text = $"x{row.addGold}";
        // One amount serves all the boosters: addGold 500 and addItem 2 give "x500" in slot 0 and
        // "x2" in the others. With addItem 0 the coin slot is hidden too.
        for (int slot = 0; slot < mGoItemArray.Length; slot++)
        {
            mGoItemArray[slot]?.Active = row.addItem > 0;
            FindCallText(mGoItemArray[slot], "TEXT")?.Text = $"x{(slot == 0 ? row.addGold : row.addItem)}";
        }
    }

    /// <summary>Has taps on the buy or restore button reported to the scripts, with the goods id.</summary>
    public void ButtonClickPrepare()
    {
        (string path, string eventName) =
            StoreType == BuyItem.ButtonItem ? ("RESTORE", "IAP_STORE_RESTORE") : ("COST", "IAP_STORE_BUYITEM");
        if (Find(path) is not { } button)
            return;
        // Assigned, not added, so calling this again does not report a tap twice. The id is read
        // at the tap, so SetData may run before or after.
        UiListener.On(button).Click = tapped =>
        {
            if (tapped.Get<GameIndexComponent>() is { } goods)
                VardoUI2DParent.CallOnEvent(eventName, goods.gameId);
        };
    }

    /// <summary>
    /// A null key leaves its label alone: a GoldItem has no title key, so the "x500" from SetData
    /// survives a language change.
    /// </summary>
    internal void ApplyLanguage(int id)
    {
        (string? title, string? description, string? price) = (StoreType, id) switch
        {
            (BuyItem.NoAdsItem, _) => ("TODO-NOADS", null, null),
            (BuyItem.FreeAdItem, _) => ("ShopUI-Chest1Name", "ShopUI-Chest1Desc", "UI-FREE"),
            (BuyItem.ChestAdItem, _) => ("ShopUI-Chest2Name", "ShopUI-Chest2Desc", "CLICK-WATCH-AD"),
            (BuyItem.BuyTitleItem, StoreManager.FillTitle_1) => ("ShopUI-Bundle1Name", null, null),
            (BuyItem.BuyTitleItem, StoreManager.FillTitle_2) => ("ShopUI-Bundle2Name", null, null),
            (BuyItem.BuyTitleItem, StoreManager.FillTitle_3) => ("ShopUI-Bundle3Name", null, null),
            _ => default((string?, string?, string?)),
        };
        ShowText(mItemTitle, title);
        ShowText(mItemDescr, description);
        // The row's cost is itself a text key and wins over the kind's own. A FreeAdItem whose id
        // has no row shows the text of "text_app.UI-FREE".
        ShowText(mCostNumber, MBDataStoreList.Find(id)?.cost ?? price);
    }

    protected override void OnCreate()
    {
        if (StoreType is BuyItem.PackageItem or BuyItem.GoldItem or BuyItem.NoAdsItem)
            mCostNumber = FindCallText(Scenelet, "COST/X");
        if (StoreType is BuyItem.GoldItem or BuyItem.NoAdsItem or BuyItem.BuyTitleItem)
            mItemTitle = FindCallText(Scenelet, "TEXT");

        switch (StoreType)
        {
            case BuyItem.PackageItem:
                mItemGold = FindCallLazySprite(Scenelet, "SCALE/PACK");
                mGoItemArray = [.. BoosterIconUri.Select(PrepareSlot)];
                break;
            case BuyItem.GoldItem:
                mItemGold = FindCallLazySprite(Scenelet, "SCALE/GOLD");
                break;
            case BuyItem.FreeAdItem:
                mCostNumber = FindCallText(Scenelet, "WATCH/TEXT");
                mCostNumber?.Material = GameResident.OUTLINE8BLACK;
                break;
            case BuyItem.ButtonItem:
                (mRestoreButton, mShowMoreButton) = (Find("RESTORE"), Find("more"));
                break;
        }
    }

    private static void ShowText(Label? label, string? key)
    {
        if (key is not null)
            label?.Text = MBLocalization.Find(TextFile + key) ?? "";
    }

    private Scenelet? Find(string path) => GO_FindCall_X(Scenelet, path);

    /// <summary>
    /// The slot stays hidden until SetData finds a row with boosters.
    /// </summary>
    private Scenelet? PrepareSlot(string picture, int index)
    {
        Scenelet? slot = Find($"Item-{index}");
        FindCallLazySprite(slot, "GOLD")?.fileUri = picture;
        slot?.Active = false;
        return slot;
    }

    private void ShowSprite(string path, string name)
    {
        SpriteWidget? sprite = FindCallSprite(Scenelet, path);
        sprite?.SpriteName = name;
        sprite?.MakePixelPerfect();
    }
}

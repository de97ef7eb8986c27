using Grelvo.Assets;

namespace Grelvo.Lobby;

/// <summary>
/// Fills the list on its object with the shop's entries and arranges them. It reports taps as events, and neither
/// prices nor grants anything.
/// </summary>
public sealed partial class StoreManager : Behaviour
{
    // Goods ids: the free chest, the end of advertisements, the spacers, the button row and the section titles.
    public const int FreeADS = 11000;
    public const int NoADS = 11006;
    public const int HeadFill = 91000;
    public const int BottomFill = 92000;
    public const int ButtonFill = 93000;
    public const int FillTitle_1 = 81000;
    public const int FillTitle_2 = 82000;
    public const int FillTitle_3 = 83000;

    // From one entry's place to the next.
    private const float HeadStep = 60;
    private const float ChestStep = 162;
    private const float PackStep = 224;
    private const float GoldStep = 132;
    private const float FootStep = 128;

    private static readonly int[] PackIDArray = [11007, 11008, 11009, 11010, 11011];
    private static readonly int[] GoldIDArray = [11001, 11002, 11003, 11004, 11005, NoADS];

    /// <summary>The offers of the short arrangement.</summary>
    private static readonly (int Id, float Step)[] GoodIDArray =
        [(FreeADS, ChestStep), (11009, 192), (11001, GoldStep), (11004, 122)];

    [Authored] public ShopLayout GoodsLayout;

    private readonly Dictionary<int, GlueStoreItem> mItemsDic = new(12);

    public enum ShopLayout
    {
        All,

        /// <summary>Without the free chest and its title.</summary>
        SimplifyNoADS,
    }

    public GlueStoreItem? FindItem(int id) => mItemsDic.GetValueOrDefault(id).OrNull();

    /// <summary>Shows a few offers.</summary>
    public void ShowLess()
    {
        if (mItemsDic.Count == 0)
            return;
        foreach (GlueStoreItem item in mItemsDic.Values)
            item.Scenelet.Active = false;

        float y = 0;
        PlaceAbove(HeadFill, HeadStep, ref y);
        foreach ((int id, float step) in GoodIDArray)
            PlaceAbove(id, step, ref y);
        Place(ButtonFill, y);
        ScrollToTop();
    }

    /// <summary>Shows every offer.</summary>
    public void ShowMore()
    {
        if (mItemsDic.Count == 0)
            return;

        float y = 0;
        PlaceAbove(HeadFill, HeadStep, ref y);
        PlaceAbove(FreeADS, ChestStep, ref y);
        foreach (int id in PackIDArray)
            PlaceAbove(id, PackStep, ref y);
        y += ChestStep;
        foreach (int id in GoldIDArray)
            PlaceBelow(id, GoldStep, ref y);
        PlaceBelow(ButtonFill, FootStep, ref y);
        Place(BottomFill, y - FootStep);
        ScrollToTop();
    }

    /// <summary>Sets the entries' texts in the current language.</summary>
    public void ApplyLanguage()
    {
        foreach ((int id, GlueStoreItem item) in mItemsDic)
            item.ApplyLanguage(id);
    }

    protected override void OnFirstFrame() => Run(CoBuild());

    private IEnumerator CoBuild()
    {
        mItemsDic.Clear();
        yield return Wait.EndOfFrame;
        AddEntries();
        yield return null;
        ShowLess();
    }

    private void AddEntries()
    {
        bool hasChest = GoodsLayout != ShopLayout.SimplifyNoADS;
        AddTitle(FillTitle_1, 1);
        if (hasChest)
            AddTitle(FillTitle_2, 2);
        AddTitle(FillTitle_3, 3);
        Add("HeadSpaceItem", HeadFill);
        Add("HeadSpaceItem", BottomFill);
        Add("StoreButtonItem", ButtonFill)?.ButtonClickPrepare();
        foreach (int id in PackIDArray)
            AddOffer("StoreItem", id);
        AddOffer("NoADSItem", NoADS)?.Scenelet.Active = false;
        if (hasChest)
            Add("FreeADSItem", FreeADS);
        foreach (int id in GoldIDArray.Where(id => id != NoADS))
            AddOffer("GoldBuyItem", id);
    }

    private void AddTitle(int id, int number) =>
        Add("StoreTitleItem", id, $"Fill-Title-{number}")?.Scenelet.Active = false;

    private GlueStoreItem? AddOffer(string template, int id)
    {
        GlueStoreItem? item = MBDataStoreList.Find(id) is { } row ? Add(template, id, row.cost) : null;
        item?.ButtonClickPrepare();
        return item;
    }

    private GlueStoreItem? Add(string template, int id, string? name = null)
    {
        if (PrefabPoolExtensions.Spawn<GlueStoreItem>(Transform, "addons/cookies/" + template) is not { } item)
            return null;
        item.Scenelet.Name = name ?? $"cost-pack-{id}";
        item.SetData(id);
        mItemsDic.TryAdd(id, item);
        return item;
    }

    /// <summary>Places an entry at the cursor, and moves that down.</summary>
    private void PlaceAbove(int id, float step, ref float y)
    {
        if (Place(id, y))
            y -= step;
    }

    /// <summary>Moves the cursor down, and places an entry there.</summary>
    private void PlaceBelow(int id, float step, ref float y)
    {
        if (Place(id, y - step))
            y -= step;
    }

    /// <returns>False when there is no such entry.</returns>
    private bool Place(int id, float y)
    {
        if (FindItem(id) is not { } item)
            return false;
        (item.Transform.LocalPosition, item.Transform.LocalScale) = (new Vector3(0, y, 0), Vector3.One);
        item.Scenelet.Active = true;
        return true;
    }

    private void ScrollToTop() => Scenelet.Get<LurinUIScrollObjects>()?.ResetPosition(true);
}

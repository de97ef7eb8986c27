namespace Grelvo.Assets;

/// <summary>An offer of the shop, by goods id.</summary>
public sealed class MBDataStoreList : MBDefineBase<MBDataStoreList>
{
    /// <summary>Coins granted.</summary>
    public int addGold;

    /// <summary>The sprite of the badge.</summary>
    public string discount = "";

    /// <summary>The sprite of the badge's caption.</summary>
    public string prop = "";

    /// <summary>The key of the price text, and the name of the entry.</summary>
    public string cost = "";

    /// <summary>How many of each booster a bundle holds.</summary>
    public int addItem;
}

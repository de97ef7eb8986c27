using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>Stands for a <see cref="MultiCellItem"/> in one of its cells. It has no picture or score.</summary>
public abstract class PlaceholderItem : AbstractBlock
{
    /// <summary>Set by the master when it is created.</summary>
    public MultiCellItem mMaster { get; set; } = null!;

    public override BlockType AsBlockType() => mMaster.AsBlockType();

    public override CollectGoal AsGoal() => mMaster.AsGoal();

    public override MatchColorType GetMatchType() => MatchColorType.None;

    public override int GetScore() => 0;

    public override bool CanBeTapped() => false;

    public override bool CanBeInsideBubble() => false;

    public override bool CanBeExplodedBySpecialItem() => mMaster.CanBeExplodedBySpecialItem();

    public override bool CanBeExplodedByBooster() => mMaster.CanBeExplodedByBooster();

    public override bool BoosterAnvilCanBeUsed() => mMaster.BoosterAnvilCanBeUsed();

    public override bool BoosterRayGunCanBeUsed() => mMaster.BoosterRayGunCanBeUsed();

    public override bool BoosterHammerCanBeUsed() => mMaster.BoosterHammerCanBeUsed();

    public override Sorting GetSorting() => DefinedSorting.Borders.GetSorting();

    public override void ArrangeSortingOrders(Sorting sorting)
    {
    }

    /// <summary>The scene object goes back to the pool with its master.</summary>
    public override void ReCycledSelf() => OnBeforeRemove();
}

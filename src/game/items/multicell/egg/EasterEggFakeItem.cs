namespace Grelvo.Items;

/// <summary>A cell of the Easter egg, whose master keeps track of the colours that have hit it.</summary>
public sealed class EasterEggFakeItem : HittablePlaceholderItem
{
    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) =>
        mMaster.CanExplodeDueToExplodeInNeigbour(color);
}

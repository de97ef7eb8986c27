/*
 * Takes its duck colour from the cell it is placed in and tints its shelf, still unlit; the stand
 * reads that colour when it lights the shelf.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>An outer cell of the duck stand. It passes the duck colour of its cell on to its shelf.</summary>
public sealed class DuckPatFakeItem : HittablePlaceholderItem
{
    private MatchColorType mColoredMatchType = MatchColorType.None;

    public override BlockSpace? CurrentBlockSpace
    {
        get => base.CurrentBlockSpace;
        set
        {
            // Setting the same cell again must not put a lit shelf back to sleep.
            if (value == mCurrentCell)
                return;

            // The cell is set first because the stand works out the shelf from it.
            base.CurrentBlockSpace = value;
            mColoredMatchType = value?.DuckCreatorLayer.AsMatchType() ?? MatchColorType.None;
            if (mColoredMatchType == MatchColorType.None)
                return;

            Stand.SetDuckColoredInRow(this, mColoredMatchType.AsColoredSprite());
            Stand.SetDuckTurnOffInRow(this, isOff: true);
        }
    }

    private DuckPatItem Stand => (DuckPatItem)mMaster;

    public MatchColorType GetDuckColoredMatchType() => mColoredMatchType;

    public override bool CanBeEffectedByWindBall() => false;

    /// <summary>
    /// The stand answers false for itself, so the inherited answer would shut out special items.
    /// </summary>
    public override bool CanBeExplodedBySpecialItem() => true;

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) =>
        color == Stand.GetCurrentColoredMatchType();
}

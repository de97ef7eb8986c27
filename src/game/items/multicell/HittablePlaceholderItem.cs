/*
 * Passes hits on this cell to the master, which keeps the hit state and decides whether they
 * count.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>A placeholder that hands its hits on to a <see cref="HittableMultiCellItem"/>.</summary>
public abstract class HittablePlaceholderItem : PlaceholderItem
{
    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) => true;

    public override void InformToBeExplodedBySpecialItem(long specialItemId, Direction comingFrom)
    {
        if (comingFrom == Direction.None && CurrentBlockSpace != null)
            comingFrom = CurrentBlockSpace.GetDirectionTo(mMaster.CurrentBlockSpace);

        // The master's ExplodeBy reads its own reason, so a double bomb can take two layers only
        // if this is copied before TryExplode.
        mMaster.mExplodedByReason = mExplodedByReason;
        mMaster.InformToBeExplodedBySpecialItem(specialItemId, comingFrom);
    }

    public override bool TryExplode() => mMaster.TryExplode();

    public override void StartExplode() => mMaster.StartExplode();
}

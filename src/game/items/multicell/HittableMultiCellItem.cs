using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>
/// A multi-cell item that takes hits through any of its cells: one a frame, and one from each special item. Every hit
/// is announced first, by a special item or by a neighbouring group, and the announcement decides whether it counts.
/// </summary>
public abstract class HittableMultiCellItem : MultiCellItem, IExplodeAware
{
    protected const int NoRound = -1;

    /// <summary>The special items and boosters that have had their hit.</summary>
    private readonly HashSet<long> mExplodedBySpecialItemDic = [];

    /// <summary>The moves left when the round began.</summary>
    protected int mLatestTriggeredMovesLeft { get; set; } = NoRound;

    /// <summary>The announced hit is to be ignored.</summary>
    protected bool mShouldSkipExplode { get; private set; }

    /// <summary>The item has finished and takes no more hits.</summary>
    protected bool mIsExploded { get; set; }

    /// <summary>Whether a special item's hit can count now, if that item has not had one yet.</summary>
    protected virtual bool AcceptsSpecialHit => true;

    public override bool CanBeEffectedByWindBall() => false;

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color)
    {
        mShouldSkipExplode = false;
        return true;
    }

    public override void InformToBeExplodedBySpecialItem(long specialItemId, Direction comingFrom)
    {
        bool counts = AcceptsSpecialHit
            && CurrentBoard?.GetMovesLeft() == mLatestTriggeredMovesLeft
            && mExplodedBySpecialItemDic.Add(specialItemId);
        mShouldSkipExplode = !counts;
    }

    public override bool TryExplode() => ExplodeBy();

    /// <summary>Takes the announced hit; true when the board is to remove the item.</summary>
    public abstract bool ExplodeBy();

    public virtual void RoundPrepare(int movesLeft) => mLatestTriggeredMovesLeft = movesLeft;

    public virtual void ExplosionOccured(int movesLeft)
    {
    }

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mExplodedBySpecialItemDic.Clear();
        mLatestTriggeredMovesLeft = NoRound;
        mShouldSkipExplode = mIsExploded = false;
    }

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        level.CurrentBoard.AddExplodeAwake(this);
        mLatestTriggeredMovesLeft = level.CurrentBoard.GetMovesLeft();
    }

    public override void OnBeforeRemove()
    {
        CurrentBoard?.RemoveExplodeAwake(this);
        base.OnBeforeRemove();
    }

    /// <summary>Whether this is the first hit of the frame on an item that has not finished.</summary>
    protected bool TryStartHit() => !mIsExploded && base.TryExplode();

    /// <summary>Ends a hit that leaves the item on the board; always false.</summary>
    protected bool EndHitInPlace()
    {
        mShouldSkipExplode = false;
        mExplodedByReason = ExplodeReason.None;
        return false;
    }
}

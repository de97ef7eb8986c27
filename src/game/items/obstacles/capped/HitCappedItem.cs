using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>
/// An obstacle on which at most two hits take effect in a move, one from each special item or booster, and none from a
/// special item of an earlier move. Only a hit that takes effect scores for whoever made it, and a special item or
/// booster scores nothing for an item that pays its own score.
/// </summary>
public abstract class HitCappedItem : ObstacleItem, IExplodeAware
{
    private const int HitsPerMove = 2;
    private const int NoRound = -1;

    /// <summary>The special items and boosters that have had their hit.</summary>
    private readonly HashSet<long> mExplodedBySpecialItemDic = [];

    private int mLatestTriggeredMovesLeft = NoRound;

    /// <summary>The hits that may still take effect in this move.</summary>
    private int mBeHittedByOneMove;

    /// <summary>The announced hit comes from a special item or booster, and was refused.</summary>
    private bool mShouldSkipExplode;

    /// <summary>The latest hit was refused by the cap, or because its special item or booster had had its hit.</summary>
    private bool mIsHitRefused;

    /// <summary>The latest hit scores for the group, special item or booster that made it.</summary>
    private bool mHitScores;

    /// <summary>The item takes no more hits.</summary>
    protected bool mIsExploded { get; set; }

    /// <summary>The announced hit comes from a special item or booster, and was accepted.</summary>
    protected bool mExplodedBySpecialItem { get; private set; }

    public override int GetScore() => 50;

    public override bool CanGenerateScoreOnEachTryExplode() => true;

    /// <summary>Asked right after a hit that left the item in place: whether that hit scores.</summary>
    public override bool CanGenerateScoreThisTurn() => mHitScores && mLatestExplode == Clock.Frame;

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color)
    {
        mExplodedBySpecialItem = mShouldSkipExplode = false;
        return true;
    }

    public override void InformToBeExplodedBySpecialItem(long specialItemId, Direction comingFrom)
    {
        bool mayCount = !mIsExploded && mBeHittedByOneMove > 0
            && CurrentBoard?.GetMovesLeft() == mLatestTriggeredMovesLeft;
        mExplodedBySpecialItem = mayCount && mExplodedBySpecialItemDic.Add(specialItemId);
        mShouldSkipExplode = !mExplodedBySpecialItem;
    }

    public sealed override bool TryExplode()
    {
        // A special item or booster announces its hit, whether it is to count or not; a neighbouring group does not.
        bool bySpecialItem = mExplodedBySpecialItem || mShouldSkipExplode;
        mIsHitRefused = mShouldSkipExplode;
        mHitScores = false;
        if (!mIsExploded && base.TryExplode() && TakeHit())
            return true;

        mHitScores = !mIsExploded && !mIsHitRefused && !(bySpecialItem && PaysOwnScore);

        mExplodedBySpecialItem = mShouldSkipExplode = false;
        mExplodedByReason = ExplodeReason.None;
        mExplodedByComingFrom = Direction.None;
        return false;
    }

    public void RoundPrepare(int movesLeft) =>
        (mLatestTriggeredMovesLeft, mBeHittedByOneMove) = (movesLeft, HitsPerMove);

    public void ExplosionOccured(int movesLeft)
    {
    }

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        RoundPrepare(NoRound);
        mIsExploded = mExplodedBySpecialItem = mShouldSkipExplode = false;
        mExplodedBySpecialItemDic.Clear();
    }

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        RoundPrepare(level.CurrentBoard.GetMovesLeft());
        level.CurrentBoard.AddExplodeAwake(this);
    }

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        CurrentBoard?.RemoveExplodeAwake(this);
    }

    /// <summary>
    /// Whether the item raises the score itself for each hit that takes effect. Then only a neighbouring group adds
    /// that score once more, as it does for every item that stays.
    /// </summary>
    protected virtual bool PaysOwnScore => false;

    /// <summary>Answers the first hit of a frame; true when the board is to remove the item.</summary>
    protected abstract bool TakeHit();

    /// <summary>Whether the hit may take effect, in which case it is counted against the cap.</summary>
    protected bool TrySpendHit()
    {
        mIsHitRefused = mShouldSkipExplode || mBeHittedByOneMove <= 0;
        if (mIsHitRefused)
            return false;
        mBeHittedByOneMove--;
        return true;
    }
}

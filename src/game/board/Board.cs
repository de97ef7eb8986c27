using Grelvo.Core;
using Grelvo.Items;
using Grelvo.LuaHost;

namespace Grelvo.Boards;

/// <summary>
/// One running level: its grid, score, moves and goal counters, and the events through which the scene follows it.
/// The tap rule is in Board.Move.cs.
/// </summary>
public sealed partial class Board
{
    private readonly List<IExplodeAware> mExplodeAwareItem = [];
    private readonly List<IRotateProperty> mRotatableBlocksList = [];
    private readonly IChargingProperty?[] mChargingBlocksList = new IChargingProperty?[(int)MatchColorType.ArrayCount];
    private readonly List<BlockSpace> mExplodeByPaperPlaneList = [];

    /// <summary>The moves left when the rotating items last turned.</summary>
    private int mLastestTriggeredRotateMovesLeft;

    public Board(Level level)
    {
        mCurrentLevel = level;
        CurrentBlockSpaceGrid = new BlockSpaceGrid(this, 0, 0);
        mMatchCalculator = new MatchCalculator(CurrentBlockSpaceGrid);
    }

    public delegate void RaiseScoreHandler(int scoreRaised);

    public delegate void MoveIncreasedHandler(int movesPerformed, int movesBought);

    public delegate void GameWonHandler(int movesLeftBeforeWon);

    public event RaiseScoreHandler? OnRaiseScoreEvents;

    /// <summary>A goal's target has grown by one.</summary>
    public event Action<CollectGoal>? OnIncreaseCollectGoalEvents;

    public event Action<CollectGoal>? OnGoalReached;

    /// <summary>One item was counted for a goal without a flight to its slot.</summary>
    public event Action<CollectGoal>? OnCollectGoalInstantly;

    public event MoveIncreasedHandler? OnMoveIncreasedEvents;
    public event Action? OnWonStarted;
    public event Action? OnGameLostEvents;
    public event GameWonHandler? OnGameWonEvents;
    public event Action? OnIceSpreadEvents;

    /// <summary>The cells of a suggested group. The list is valid only during the call.</summary>
    public event Action<SharedList<BlockSpace>>? OnSuggestMoveBlocks;

    public Level mCurrentLevel { get; }
    public LevelManager? CurrentLevelManager { get; set; }
    public BlockSpaceGrid CurrentBlockSpaceGrid { get; set; }
    public MatchCalculator mMatchCalculator { get; set; }
    public BoardItemsCounter CurrentBoardItemsCounter { get; } = new();

    public int mScore { get; private set; }
    public int mMovesPerformed { get; private set; }
    public int mMovesBought { get; private set; }

    /// <summary>The number of reasons to refuse taps.</summary>
    public int mBlockerCountLeft { get; private set; }

    public bool mTapIsUserInteractionEnabled => mBlockerCountLeft == 0;

    /// <summary>Set by the loss, cleared when the player buys more moves.</summary>
    public bool mIsGameLost { get; set; }

    /// <summary>The won sequence has started.</summary>
    public bool mInWinState { get; set; }

    /// <summary>The won sequence has shown its logo.</summary>
    public bool mIsGameWon { get; private set; }

    public bool IsWinningOrWon => mInWinState || mIsGameWon;

    public int StarsWon =>
        mScore > mCurrentLevel.StarThree ? 3
        : mScore > mCurrentLevel.StarTwo ? 2
        : mScore > mCurrentLevel.StarOne ? 1
        : 0;

    private IceSpreadAnimation? IceSpread => CurrentLevelManager?.IceSpreadAnimationController;

    public int GetMovesLeft() => mCurrentLevel.MoveGoal + mMovesBought - mMovesPerformed;

    /// <summary>Never true in a level without a move limit.</summary>
    public bool IsUserOutOfMoves() => mCurrentLevel.MoveGoal > 0 && GetMovesLeft() <= 0;

    public void IncreaseBlockerCount() => mBlockerCountLeft++;

    public void DecreaseBlockerCount() => mBlockerCountLeft = Math.Max(0, mBlockerCountLeft - 1);

    /// <summary>Counts one move.</summary>
    public void TriggerMoveIncrease()
    {
        mMovesPerformed++;
        TriggerBoosterByMovesLeft();
        TriggerShowMoveEvents();
    }

    public void TriggerMoveBought(int moves)
    {
        mMovesBought += moves;
        TriggerShowMoveEvents();
    }

    public void TriggerShowMoveEvents() => OnMoveIncreasedEvents?.Invoke(mMovesPerformed, mMovesBought);

    public void TriggerRaiseScore(int points)
    {
        mScore += points;
        OnRaiseScoreEvents?.Invoke(points);
    }

    /// <summary>
    /// Whether the level still needs items of this goal. A balloon of one colour is needed while its colour's goal or
    /// the any-colour goal is.
    /// </summary>
    public bool CanBeCollectGoal(CollectGoal goal) =>
        IsStillNeeded(goal) || (goal.GoalIsColoredBalloon() && IsStillNeeded(CollectGoal.ColoredBalloon));

    /// <summary>
    /// Counts one item for its goal, if the level still needs it, and gives the goal of the slot that shows it;
    /// <see cref="CollectGoal.None"/> when it was not counted. A balloon of one colour counts in its colour's counter,
    /// which the any-colour goal adds up, so it counts for both goals. Its flight goes to its colour's slot while that
    /// waits for it; the any-colour slot, if it waits too, counts it at once, so that each slot shows what is left.
    /// </summary>
    public CollectGoal CountForGoal(CollectGoal goal)
    {
        if (!CanBeCollectGoal(goal))
            return CollectGoal.None;

        bool forOwnGoal = IsStillNeeded(goal);
        bool forAnyColour = goal.GoalIsColoredBalloon() && IsStillNeeded(CollectGoal.ColoredBalloon);
        CurrentBoardItemsCounter.IncreaseGoalCount(goal.AsBoardUsedGoal());
        if (!forOwnGoal)
            return CollectGoal.ColoredBalloon;
        if (forAnyColour)
            TriggerCollectGoalInstantly(CollectGoal.ColoredBalloon);
        return goal;
    }

    /// <summary>Counts one item at once, on the board and on its slot, if the level still needs the goal.</summary>
    public void CollectIfNeeded(CollectGoal goal)
    {
        CollectGoal slot = CountForGoal(goal);
        if (slot != CollectGoal.None)
            TriggerCollectGoalInstantly(slot);
    }

    private bool IsStillNeeded(CollectGoal goal) =>
        goal != CollectGoal.None && CollectGoalHelper.GetLeftCountForGoal(this, goal) > 0;

    /// <summary>Asks for one more item of a goal, if the level has that goal and is still being played.</summary>
    public void RaiseGoalTarget(CollectGoal goal)
    {
        if (!mCurrentLevel.HasGoal(goal) || IsWinningOrWon || LevelManager.CurrentBoard != this)
            return;
        mCurrentLevel.mCollectGoalsDic[goal]++;
        TriggerIncreaseCollectGoalEvents(goal);
    }

    public void TriggerIncreaseCollectGoalEvents(CollectGoal goal)
    {
        if (mCurrentLevel.HasGoal(goal))
            OnIncreaseCollectGoalEvents?.Invoke(goal);
    }

    public void TriggerCollectGoalInstantly(CollectGoal goal) => OnCollectGoalInstantly?.Invoke(goal);

    public void TriggerGoalReached(CollectGoal goal) => OnGoalReached?.Invoke(goal);

    public void TriggerIceSpreadEvents() => OnIceSpreadEvents?.Invoke();

    public void TriggerSuggestMoveEvents(SharedList<BlockSpace> cells) => OnSuggestMoveBlocks?.Invoke(cells);

    public void TriggerWonStarted() => OnWonStarted?.Invoke();

    public void TriggerGameWonEvents(int movesLeft)
    {
        mIsGameWon = true;
        OnGameWonEvents?.Invoke(movesLeft);
    }

    public void TriggerGameLostEvents()
    {
        if (mIsGameLost)
            return;
        mIsGameLost = true;
        VardoUI2DParent.CallOnEvent("GRELVO_PUZZLE_FAIL");
        OnGameLostEvents?.Invoke();
    }

    public void AddExplodeAwake(IExplodeAware item) => AddOnce(mExplodeAwareItem, item);

    public void RemoveExplodeAwake(IExplodeAware item) => mExplodeAwareItem.Remove(item);

    /// <summary>Starts a round for the explode-aware items, as every move and booster does.</summary>
    public void TriggerBoosterByMovesLeft()
    {
        foreach (IExplodeAware item in mExplodeAwareItem)
            item.RoundPrepare(GetMovesLeft());
    }

    /// <summary>Ends the round for the explode-aware items, once the last special item has finished.</summary>
    public void ExplodeEnded()
    {
        if (IceSpread?.AreThereSpecialItemsInAction() != true)
            NotifyItemsInPlay(mExplodeAwareItem, static (item, movesLeft) => item.ExplosionOccured(movesLeft));
    }

    public void AddRotatePropertyBlock(IRotateProperty item) => AddOnce(mRotatableBlocksList, item);

    public void RemoveRotatePropertyBlock(IRotateProperty item) => mRotatableBlocksList.Remove(item);

    /// <summary>Whether a move was made since the rotating items last turned.</summary>
    public bool CheckIfRotateNeeded() => !IsWinningOrWon && mLastestTriggeredRotateMovesLeft > GetMovesLeft();

    /// <summary>Turns the rotating items, once for each move.</summary>
    public void RotatePerformedEnded()
    {
        if (IsWinningOrWon || mLastestTriggeredRotateMovesLeft == GetMovesLeft())
            return;
        mLastestTriggeredRotateMovesLeft = GetMovesLeft();
        NotifyItemsInPlay(mRotatableBlocksList, static (item, movesLeft) => item.RotateOccured(movesLeft));
    }

    /// <summary>Makes the item the one that cubes of a colour charge, in place of any other.</summary>
    public void AddCharingPropertyBlock(MatchColorType color, IChargingProperty item) =>
        mChargingBlocksList[(int)color] = item;

    public void RemoveChargingPropertyBlock(MatchColorType color, IChargingProperty item)
    {
        if (mChargingBlocksList[(int)color] == item)
            mChargingBlocksList[(int)color] = null;
    }

    public void TriggerChargingEvents(SolidColorItem cube)
    {
        MatchColorType color = cube.GetMatchType();
        if (color < MatchColorType.ArrayCount)
            mChargingBlocksList[(int)color]?.Charging(cube);
    }

    /// <summary>Whether a paper plane has already picked the cell in this move.</summary>
    public bool HasExplodeByPaperPlane(BlockSpace cell) => mExplodeByPaperPlaneList.Contains(cell);

    public void AddExplodeByPaperPlane(BlockSpace cell) => AddOnce(mExplodeByPaperPlaneList, cell);

    public void ResetTurnDataForPaperPlane() => mExplodeByPaperPlaneList.Clear();

    public void AddIceBlock(IDyeingProperty item) => IceSpread?.Add(item);

    public void RemoveIceBlock(IDyeingProperty item) => IceSpread?.Remove(item);

    public void IceByWaitSpecialItem() => IceSpread?.WaitSpecialItem();

    public void IceBySpecialItemEnded(bool iceToExplode) => IceSpread?.SpecialItemEnded(iceToExplode);

    public void InformIceBlockExplode() => IceSpread?.InformIceBlockExplode();

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }

    private void NotifyItemsInPlay<T>(List<T> registered, Action<T, int> notify)
    {
        // An item may leave the board, and so the list, when it is told.
        SharedList<T> items = SharedList<T>.GetList();
        foreach (T item in registered)
            items.Add(item);

        int movesLeft = GetMovesLeft();
        foreach (T item in items)
        {
            if (item is AbstractBlock { IsDestroyed: false, Scenelet.Active: true })
                notify(item, movesLeft);
        }
        SharedList<T>.PutList(items);
    }
}

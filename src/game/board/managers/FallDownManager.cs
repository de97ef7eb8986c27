using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Scene;

namespace Grelvo.Boards;

/// <summary>
/// Gravity and refill: one cell a frame in the model, ahead of the picture, until the board settles. It also counts
/// everything that still moves on the board. No counter goes below 0.
/// </summary>
public sealed class FallDownManager : Behaviour
{
    private const float DefaultFallPointY = 0.866f;

    /// <summary>How far below the fall point a new item still counts as entering its column.</summary>
    private const float EntryDepth = 0.2f;

    private LevelManager mCurrentLevelManager = null!;
    private Board? mCurrentBoard;
    private BlockSpace[] mValidCells = [];
    private BlockSpace[] mFillingCells = [];
    private float mFallPointY;
    private float mFallPointY2;

    private int mMechanicAnimation;
    private int mStatsAnimation;
    private int mFallCounter;
    private int mFallBlockerCounter;
    private int mFillingBlockerCounter;

    /// <summary>A cell was emptied while the filling blocker held, and may still be empty when it ends.</summary>
    private bool mIsEmptiedWhileFillingBlocked;

    public static FallDownManager? mInstance { get; private set; }

    /// <summary>True from <see cref="StartRunning"/> until the model has settled.</summary>
    public bool mIsStarted { get; private set; }

    public static bool IsFillingBlocked => mInstance?.mFillingBlockerCounter > 0;

    protected override int UpdateOrder => BoardUpdateOrder.Gravity;

    public static void CreateInstance(LevelManager levelManager)
    {
        if (mInstance != null)
            return;
        mInstance = new Scenelet(nameof(FallDownManager), levelManager.Transform).Add<FallDownManager>();
        mInstance.mCurrentLevelManager = levelManager;
    }

    /// <summary>Wakes gravity, as every item does when it leaves the board.</summary>
    public static void StartRunning()
    {
        if (mInstance is { mFillingBlockerCounter: 0 })
            mInstance.mIsStarted = true;
    }

    /// <summary>
    /// Wakes gravity for a cell that has just been emptied or released, in whatever frame that happens. While a
    /// filling blocker holds, the wake waits for its end, and then only for a cell that is still open.
    /// </summary>
    public static void OnCellOpened()
    {
        if (mInstance == null)
            return;
        if (mInstance.mFillingBlockerCounter > 0)
            mInstance.mIsEmptiedWhileFillingBlocked = true;
        else
            mInstance.mIsStarted = true;
    }

    /// <summary>Counts an item's view that is on its way down.</summary>
    public static void AddOneFall() => mInstance?.mFallCounter += 1;

    public static void RemoveOneFall() => mInstance?.mFallCounter = Lowered(mInstance.mFallCounter);

    /// <summary>Counts an acting special item, booster or shuffle.</summary>
    public static void IncreaseMechanicAnimation() => mInstance?.mMechanicAnimation += 1;

    public static void DecreaseMechanicAnimation() =>
        mInstance?.mMechanicAnimation = Lowered(mInstance.mMechanicAnimation);

    /// <summary>Counts a goal item on its way to its slot.</summary>
    public static void IncreaseStatsAnimation() => mInstance?.mStatsAnimation += 1;

    public static void DecreaseStatsAnimation() => mInstance?.mStatsAnimation = Lowered(mInstance.mStatsAnimation);

    /// <summary>Freezes gravity and refill where they are.</summary>
    public static void IncreaseWaitFallBlocker() => mInstance?.mFallBlockerCounter += 1;

    public static void DecreaseWaitFallBlocker() =>
        mInstance?.mFallBlockerCounter = Lowered(mInstance.mFallBlockerCounter);

    /// <summary>Makes <see cref="StartRunning"/> do nothing.</summary>
    public static void IncreaseFillingBlocker() => mInstance?.mFillingBlockerCounter += 1;

    public static void DecreaseFillingBlocker()
    {
        if (mInstance is not { } manager)
            return;
        manager.mFillingBlockerCounter = Lowered(manager.mFillingBlockerCounter);
        if (manager.mFillingBlockerCounter > 0 || !manager.mIsEmptiedWhileFillingBlocked)
            return;

        // Whoever held the blocker may have filled the cell again, as a re-deal does; only a hole left open wakes.
        manager.mIsEmptiedWhileFillingBlocked = false;
        if (Array.Exists(manager.mValidCells, IsOpen))
            manager.mIsStarted = true;
    }

    public static bool AreThereFallingsItem() => mInstance?.mFallCounter > 0;

    public static bool AreThereMechanicAnimations() => mInstance?.mMechanicAnimation > 0;

    public static bool AreThereActiveAnimations() =>
        AreThereFallingsItem() || AreThereMechanicAnimations() || mInstance?.mStatsAnimation > 0;

    public static bool AreFallsBlocked() => mInstance?.mFallBlockerCounter > 0;

    public void ResetIfLevelLoaded()
    {
        mCurrentBoard = mCurrentLevelManager.mCurrentLevel?.CurrentBoard;
        mValidCells = [.. mCurrentBoard?.CurrentBlockSpaceGrid.WalkOnExistings() ?? []];
        mFillingCells = Array.FindAll(mValidCells, cell => cell.mIsFilling);
        mFallPointY = BoardUiPuzzle.main.OrNull()?.grid?.mFallPointY ?? DefaultFallPointY;
        mFallPointY2 = mFallPointY - EntryDepth;
        mMechanicAnimation = mStatsAnimation = mFallCounter = mFallBlockerCounter = 0;
        mIsStarted = mIsEmptiedWhileFillingBlocked = false;
    }

    /// <summary>Whether every goal is reached, or the won sequence has started already.</summary>
    public bool CheckIfGameWonNeeded() =>
        mCurrentBoard != null
        && (mCurrentBoard.IsWinningOrWon || mCurrentLevelManager.WonGameAnimationController.AllGoalsDone());

    protected override void OnDestroy() => mInstance = null;

    protected override void OnUpdate()
    {
        BoardUi? view = mCurrentLevelManager.mCurrentBoardUi;
        if (!mIsStarted || mCurrentBoard == null || mFallBlockerCounter > 0 || !view.IsAlive())
            return;

        if (mCurrentBoard.CheckIfRotateNeeded())
            mCurrentBoard.RotatePerformedEnded();

        // The cells run up each column, so a whole stack moves down in one pass.
        bool hasMoved = false;
        foreach (BlockSpace cell in mValidCells)
            hasMoved |= TryDrop(cell);
        foreach (BlockSpace cell in mFillingCells)
            hasMoved |= TryFill(view, mCurrentBoard, cell);

        if (hasMoved)
            HintManager.DisableGoalHints();
        else
            Settle();
    }

    private static int Lowered(int counter) => Math.Max(0, counter - 1);

    private static bool IsOpen(BlockSpace cell) => cell.IsEmpty() && cell.CanItemFallInside();

    private static bool TryDrop(BlockSpace cell)
    {
        if (!cell.HasBlock() || cell.HasJail() || cell.FirstExistingBottomCell is not { } below)
            return false;
        if (!IsOpen(below) || !cell.CanItemFallFromThisCell())
            return false;

        AbstractBlock item = cell.CurrentBlock;
        item.mIsFalling = true;
        item.AppendFallAnimation(below);
        below.CurrentBlock = item;
        return true;
    }

    private bool TryFill(BoardUi view, Board board, BlockSpace cell)
    {
        if (!IsOpen(cell) || view.CreateBlockUiForColumn(board, cell) is not { mIsReCycled: false } item)
            return false;

        item.mIsFilledNewly = true;
        item.mFilledInMove = board.mMovesPerformed;
        item.Transform.Position = cell.mFrozenPosition with { Y = EntryHeight(cell) };
        // It enters through the board's top edge, above which it would show over whatever lies between the board and
        // the top bar.
        item.ClipViewAbove(cell.mFrozenPosition.Y + BoardFooter.CellWorldSize / 2);
        item.AppendFallAnimation(cell);
        return true;
    }

    /// <summary>New items enter a column one cell apart, however slowly the one before them starts.</summary>
    private float EntryHeight(BlockSpace cell)
    {
        if (cell.FirstExistingBottomCell?.CurrentBlock is { mIsFalling: true, mIsFilledNewly: true } previous)
        {
            float height = previous.Transform.Position.Y;
            if (height > mFallPointY2)
                return height + BoardFooter.CellWorldSize;
        }
        return mFallPointY;
    }

    /// <summary>The model is at rest; the views may still be falling.</summary>
    private void Settle()
    {
        mIsStarted = false;
        HintManager.EnableGoalHints();
        mCurrentLevelManager.StartWinIfGoalsDone();
    }
}

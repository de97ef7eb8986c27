using Grelvo.Core;
using Grelvo.Items;

namespace Grelvo.Boards;

/// <summary>
/// Analyses the settled board: paints the hints, then decides whether play goes on, the board is reshuffled or the
/// level is lost. It runs every frame from a settle until it has decided.
/// </summary>
public sealed class HintManager : Behaviour
{
    private LevelManager mCurrentLevelManager = null!;
    private Board? mBoard;
    private bool mComboHintDisplayerEnabed = true;
    private int mShuffleBlocker;

    /// <summary>The last frame that found the board at rest with no moves left.</summary>
    private int mLastedLostCheck;

    public static HintManager? mInstance { get; private set; }

    /// <summary>Whether the analysis runs in the next update.</summary>
    public bool mIsEnabled { get; private set; } = true;

    public bool IsShuffleBlocked => mShuffleBlocker > 0;

    protected override int UpdateOrder => BoardUpdateOrder.Analysis;

    private IReadOnlyList<BlockSpace> Cells => mBoard?.CurrentBlockSpaceGrid.WalkOnExistings() ?? [];

    public static void CreateInstance(LevelManager levelManager)
    {
        if (mInstance != null)
            return;
        mInstance = new Scenelet(nameof(HintManager), levelManager.Transform).Add<HintManager>();
        mInstance.mCurrentLevelManager = levelManager;
    }

    public static void EnableGoalHints()
    {
        if (mInstance is { mBoard.IsWinningOrWon: false })
            mInstance.mIsEnabled = true;
    }

    public static void DisableGoalHints() => mInstance?.mIsEnabled = false;

    public static void IncreaseShuffleBlocker() => mInstance?.mShuffleBlocker += 1;

    public static void DecreaseShuffleBlocker() =>
        mInstance?.mShuffleBlocker = Math.Max(0, mInstance.mShuffleBlocker - 1);

    /// <summary>Gives every cube its plain face back.</summary>
    public static void StopSpecialItemMarks()
    {
        foreach (BlockSpace cell in mInstance?.Cells ?? [])
        {
            if (cell.CurrentBlock is SolidColorItem cube)
                ShowPlainFace(cube);
        }
    }

    /// <summary>Hides the combination hints for the rest of the level.</summary>
    public void DisableComboHintsParticle()
    {
        mComboHintDisplayerEnabed = false;
        foreach (BlockSpace cell in Cells)
            (cell.CurrentBlock as SpecialItem)?.DisplayComboHintParticle(false);
    }

    public void ResetIfLevelLoaded()
    {
        ShuffleManager.ResetIfLevelLoaded();
        mBoard = mCurrentLevelManager.mCurrentLevel?.CurrentBoard;
        mIsEnabled = mComboHintDisplayerEnabed = true;
        mShuffleBlocker = mLastedLostCheck = 0;
    }

    protected override void OnDestroy() => mInstance = null;

    protected override void OnUpdate()
    {
        if (!mIsEnabled || !LevelManager.mIsLevelDataLoaded || mBoard == null)
            return;
        if (!mCurrentLevelManager.mCurrentBoardUi.IsAlive())
            return;

        SharedList<MatchGroup> groups = SharedList<MatchGroup>.GetList();
        mBoard.mMatchCalculator.PopulateAllMatches(groups);
        bool hasCubeMove = false, hasSpecialMove = false;
        foreach (MatchGroup group in groups)
        {
            PaintHints(group);
            if (StartsOnFreeSpecialItem(group))
                hasSpecialMove = true;
            else if (group.mCanMatchExplode)
                hasCubeMove = true;
        }
        MatchGroup.GreenRecycleAll(groups);

        if (!mBoard.mIsGameWon && !FallDownManager.AreThereActiveAnimations() && !FallDownManager.AreFallsBlocked())
            Decide(mBoard, hasCubeMove, hasSpecialMove);
        LevelManager.CheckIfSuggestMoveStateFalse();
    }

    private static void ShowPlainFace(SolidColorItem cube) =>
        SharedSpriteLibrary.FillSolidColorBlock(cube.CurrentSpriteRenderer, (int)cube.GetMatchType());

    /// <summary>A special item is a move by itself, unless a jail keeps the finger off it.</summary>
    private static bool StartsOnFreeSpecialItem(MatchGroup group) =>
        group.mClickedCell is { CurrentBlock: { } item } start && item.IsSpecialItem() && !start.HasJail();

    private void PaintHints(MatchGroup group)
    {
        foreach (BlockSpace cell in group.mMatchedCells)
        {
            if (cell.HasJail())
                continue;

            if (cell.CurrentBlock is SpecialItem { mIsFalling: false } special && special.IsSpecialItem())
            {
                if (mComboHintDisplayerEnabed)
                    special.DisplayComboHintParticle(group.mCanGenerateCombo);
            }
            else if (cell.CurrentBlock is SolidColorItem cube && cube.CanBeMatchable())
            {
                PaintFace(cube, group);
            }
        }
    }

    private static void PaintFace(SolidColorItem cube, MatchGroup group)
    {
        if (!group.mCanGenerateSpecialItem)
        {
            ShowPlainFace(cube);
        }
        else if (!group.mLeastOneAtFalling)
        {
            SharedSpriteLibrary.FillSpecialItemHintSprite(
                cube.CurrentSpriteRenderer, cube.AsBlockType(), group.mSpecialItemType);
        }
    }

    /// <summary>With only special items to tap the analysis stays on, which also keeps the suggestion away.</summary>
    private void Decide(Board board, bool hasCubeMove, bool hasSpecialMove)
    {
        if (!hasCubeMove && !hasSpecialMove)
            Reshuffle(board);
        else if (board.IsUserOutOfMoves())
            ConfirmLoss(board);
        else if (hasCubeMove)
            DisableGoalHints();
    }

    /// <summary>Takes two frames in a row, since a task that has just been started holds no counter yet.</summary>
    private void ConfirmLoss(Board board)
    {
        if (mLastedLostCheck == Clock.Frame - 1)
        {
            DisableGoalHints();
            board.TriggerGameLostEvents();
        }
        else
        {
            mLastedLostCheck = Clock.Frame;
        }
    }

    private void Reshuffle(Board board)
    {
        if (IsShuffleBlocked || Cells.Any(cell => !cell.CanItemFallInside()))
            return;

        DisableGoalHints();
        if (ShuffleManager.TryShuffle(board.CurrentBlockSpaceGrid))
            return;

        // With moves left the level goes on: the player can still use a booster.
        if (board.IsUserOutOfMoves())
            board.TriggerGameLostEvents();
        else
            EnableGoalHints();
    }
}

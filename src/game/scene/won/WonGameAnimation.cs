using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>
/// Plays a won level out: shows the logo, turns the leftover moves into rockets, sets off every special item, and then
/// tells the scripts that the level is cleared.
/// </summary>
public sealed class WonGameAnimation(LevelManager levelManager)
{
    private const int PointsPerMove = 2000;
    private const float RayInterval = 0.2f;
    private const float RaySecondsPerUnit = 0.8f;
    private const int RocketOrder = 40;
    private const float RayLifetime = 8;

    private readonly string StringIdForRemainingMoves = BlockRandom.GenerateUniqueID();

    /// <summary>The rays that have not reached their cells.</summary>
    private readonly List<Glim_TrailParticlePlayer> mWaitingRays = [];
    private CollectGoalHelper? mGoalHelper;
    private TaskCoroutine? mWaitFallingCoroutine;
    private TaskCoroutine? mExplodeCoroutine;
    private WonLogoAnimation? mLogo;
    private int mCompleteCount;
    private int mGivenRocketScoreCount;
    private int mMovesLeftBeforeWon;

    public LevelManager mCurrentLevelManager { get; } = levelManager;
    public Board? mCurrentBoard { get; private set; }

    /// <summary>Set after the logo, on the levels that allow <see cref="SkipAnimation"/>.</summary>
    public bool CanBeSkipped { get; private set; }

    private BoardUi? CurrentBoardUi => mCurrentLevelManager.mCurrentBoardUi.OrNull();

    public void ResetIfLevelLoaded()
    {
        Abandon();
        mCurrentBoard = mCurrentLevelManager.mCurrentLevel?.CurrentBoard;
        mGoalHelper = mCurrentBoard == null ? null : new CollectGoalHelper(mCurrentBoard);
        mCompleteCount = mGivenRocketScoreCount = mMovesLeftBeforeWon = 0;
        CanBeSkipped = false;
    }

    /// <summary>Ends a running sequence without a word to the scripts, because its level has been left.</summary>
    public void Abandon()
    {
        Tween.KillAll(StringIdForRemainingMoves);
        mWaitFallingCoroutine?.Stop();
        mExplodeCoroutine?.Stop();
        mLogo.OrNull()?.SkipAnimation();
        mLogo = null;
        ReleaseWaitingRays();
    }

    public bool AllGoalsDone() => mGoalHelper?.IsCollectGoalsReached() ?? false;

    public int CountOfSpecialItemOnGrid() => mCurrentBoard?.mCurrentLevel.GetSpecialItemCountInGrid() ?? 0;

    /// <summary>Starts the sequence, the first time that it is called in a level.</summary>
    public void OnGameWonStarted()
    {
        if (mCurrentBoard is not { mInWinState: false, mIsGameWon: false } board)
            return;

        board.mInWinState = true;
        VardoUI2DParent.CallOnEvent("GRELVO_PUZZLE_CLEARSTART");
        mCurrentLevelManager.IceSpreadAnimationController.Disable();

        // Never released: the player has no more to do in this level.
        board.IncreaseBlockerCount();
        HintManager.DisableGoalHints();
        HintManager.StopSpecialItemMarks();
        mWaitFallingCoroutine = new TaskCoroutine(CoWaitForQuietBoard(board));
    }

    /// <summary>Stops the rays, and pays at once for the moves that they have not paid for yet.</summary>
    public void SkipAnimation()
    {
        Tween.KillAll(StringIdForRemainingMoves);
        ReleaseWaitingRays();
        mExplodeCoroutine?.Stop();
        mCurrentBoard?.TriggerRaiseScore((mMovesLeftBeforeWon - mGivenRocketScoreCount) * PointsPerMove);
    }

    private static void ContinueWinAfterMovesLeft()
    {
        VardoUI2DParent.CallOnEvent("GRELVO_PUZZLE_CLEARED");
        BoardUiPuzzle.main?.RibbonControl?.Active = true;
    }

    private static List<SpecialItem> SpecialItemsFromTheTop(BlockSpaceGrid grid)
    {
        List<SpecialItem> items = [];
        for (int y = grid.YLength - 1; y >= 0; y--)
        {
            for (int x = 0; x < grid.XLength; x++)
            {
                if (grid[x, y].CurrentBlock is SpecialItem item && item.IsSpecialItem())
                    items.Add(item);
            }
        }

        return items;
    }

    private IEnumerator CoWaitForQuietBoard(Board board)
    {
        while (FallDownManager.AreThereActiveAnimations())
            yield return null;
        yield return CoroutineTool.waitForSeconds_0_2;

        if (board.GetMovesLeft() <= 0 && CountOfSpecialItemOnGrid() == 0)
            ContinueWinAfterMovesLeft();
        else
            ShowLogo(board);
    }

    private void ShowLogo(Board board)
    {
        mLogo = PrefabPoolExtensions.Spawn<WonLogoAnimation>(
            CurrentBoardUi?.mBoardCenter?.Transform, "Game/WonLogoAnimation", Vector3.Zero);
        if (mLogo == null)
        {
            OnLogoEnded(board);
            return;
        }

        mLogo.Transform.Position = new Vector3(0f, 0.5f * BoardFooter.CellWorldSize, -1f);
        mLogo.StartWonLogo(() => OnLogoEnded(board), () => CanBeSkipped = mCurrentLevelManager.IsTapToSkipEnabled());
    }

    private void OnLogoEnded(Board board)
    {
        mGivenRocketScoreCount = mCompleteCount = 0;
        mMovesLeftBeforeWon = board.GetMovesLeft();
        board.TriggerGameWonEvents(mMovesLeftBeforeWon);
        HintManager.mInstance?.DisableComboHintsParticle();
        mExplodeCoroutine?.Stop();

        int rays = BoardUiPuzzle.main?.mMovesGoalText is { } label ? SendRays(board, label.Transform.Position) : 0;
        mExplodeCoroutine = new TaskCoroutine(CoExplodeAndCount(board, rays));
    }

    /// <summary>
    /// Puts a ray at the moves label for each leftover move, as far as there are cells for them, and sends them off
    /// one after another. Answers how many.
    /// </summary>
    private int SendRays(Board board, Vector3 start)
    {
        if (board.GetMovesLeft() <= 0)
            return 0;

        SharedList<BlockSpace> candidates = SharedList<BlockSpace>.GetList();
        foreach (BlockSpace cell in board.CurrentBlockSpaceGrid.WalkOnExistings())
        {
            if (cell.CurrentBlock?.CanBeReplacedByBooster() ?? false)
                candidates.Add(cell);
        }

        BlockRandom.ShuffleSharedList(candidates);
        Tween.KillAll(StringIdForRemainingMoves);
        ReleaseWaitingRays();
        int count = Math.Min(board.GetMovesLeft(), candidates.size);
        var rays = Sequence.Create(StringIdForRemainingMoves);
        for (int i = 0; i < count; i++)
            rays.Insert(i * RayInterval, SendRay(board, start, candidates[i], i * RayInterval));

        SharedList<BlockSpace>.PutList(candidates);
        return count;
    }

    /// <summary>A ray that waits at the start until its flight begins, and the flight, which uses one move.</summary>
    private Tween SendRay(Board board, Vector3 start, BlockSpace cell, float wait)
    {
        float flightTime = Vector3.Distance(start, cell.mFrozenPosition) * RaySecondsPerUnit;

        // It lives as long after its start as a ray that flies at once, so that the pool cannot take it back early.
        Glim_TrailParticlePlayer? ray =
            Glim_TrailParticlePlayer.PlayAt("Game/RemainingMoveRayParticle", start, RayLifetime + wait);
        if (ray != null)
            mWaitingRays.Add(ray);
        Tween flight = ray != null
            ? ray.Transform.TweenMove(cell.mFrozenPosition, flightTime).WithEase(Ease.OutSine)
            : Sequence.Create().Wait(flightTime);
        return flight
            .WhenStarted(() =>
            {
                board.TriggerMoveIncrease();
                BoardSound.SpecialCreated.Play();
            })
            .WhenDone(() =>
            {
                OnRayReached(board, cell);
                if (ray != null && mWaitingRays.Remove(ray))
                {
                    ray.Stop();
                    ray.DeadToInstantly();
                }
            });
    }

    private void ReleaseWaitingRays()
    {
        // One that its own timer has returned is already in the pool, and nobody else spawns rays meanwhile.
        foreach (Glim_TrailParticlePlayer ray in mWaitingRays)
        {
            if (ray.IsAlive() && ray.Scenelet.Active)
                ray.DeadToInstantly();
        }
        mWaitingRays.Clear();
    }

    private void OnRayReached(Board board, BlockSpace cell)
    {
        mCompleteCount++;

        // A press held since before the win can still make a move, so the cell may have changed under the ray.
        AbstractBlock? old = cell.CurrentBlock;
        SpecialItem? rocket = old?.CanBeReplacedByBooster() != true ? null
            : CurrentBoardUi?.CreateSpecialItemWithoutBlockSpace(
                GeneratedSpecialItemType.Rotor, MatchColorType.None, cell.mFrozenPosition);
        if (old == null || rocket == null)
        {
            PayForMove(board);
            return;
        }

        old.StopFallAnimation();
        cell.CurrentBlock = rocket;
        Sequence.Create(StringIdForRemainingMoves)
            .Append(old.Transform.TweenScale(0.25f, 0.12f))
            .WhenDone(() => PopRocket(board, cell, rocket, old));
    }

    private void PopRocket(Board board, BlockSpace cell, SpecialItem rocket, AbstractBlock old)
    {
        Sorting sorting = old.GetSorting();
        old.ReCycledSelf();
        rocket.ArrangeSortingOrders(sorting with { Order = sorting.Order + RocketOrder });
        SortingParticlePlayer.Spawn("Game/RemainingMoveReplaceParticle")?.PlayAt(cell.mFrozenPosition, 4f);
        Sequence.Create(StringIdForRemainingMoves)
            .Append(rocket.Transform.TweenScale(BoardFooter.zoomTree * 1.2f, 0.25f))
            .Append(rocket.Transform.TweenScale(BoardFooter.zoomTree, 0.12f))
            .WhenDone(() => PayForMove(board));
    }

    private void PayForMove(Board board)
    {
        mGivenRocketScoreCount++;
        board.TriggerRaiseScore(PointsPerMove);
    }

    private IEnumerator CoExplodeAndCount(Board board, int rays)
    {
        while (mCompleteCount < rays)
            yield return null;
        yield return CoroutineTool.waitForSeconds_0_8;

        FallDownManager.IncreaseWaitFallBlocker();
        int remaining = 0;
        foreach (SpecialItem item in SpecialItemsFromTheTop(board.CurrentBlockSpaceGrid))
        {
            remaining++;
            (item as RotorRocketItem)?.AllowBlockFalls();
            item.RunAutoExplode(() => remaining--);
        }

        while (remaining > 0)
            yield return null;

        while (board.GetMovesLeft() > 0)
        {
            board.TriggerMoveIncrease();
            PayForMove(board);
            yield return null;
        }

        FallDownManager.DecreaseWaitFallBlocker();
        while (FallDownManager.AreThereActiveAnimations())
            yield return null;
        yield return CoroutineTool.waitForSeconds_0_8;

        ContinueWinAfterMovesLeft();
    }
}

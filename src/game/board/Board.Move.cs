using Grelvo.Core;
using Grelvo.Items;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Boards;

// The tap rule, and the one-cell explosion that special items and boosters go through as well.
public sealed partial class Board
{
    private BoardUi View =>
        CurrentLevelManager?.mCurrentBoardUi ?? throw new InvalidOperationException("The board has no view.");

    /// <summary>Lets a jail absorb a special item's or booster's hit. True when it did.</summary>
    public static bool CheckIfJailDestroyNeeded(BlockSpace? cell)
    {
        if (cell == null || !cell.HasJail())
            return false;
        cell.RemoveJailLayer();
        return true;
    }

    /// <summary>Lets a jail absorb a neighbour's hit, which breaks it only over a cube. True when jailed.</summary>
    public static bool CheckIfJailDestroyBySolidColor(BlockSpace cell)
    {
        if (!cell.HasJail())
            return false;
        if (cell.HasBlock() && cell.CurrentBlock.AsBlockType().IsSolidColorBlockType())
            cell.RemoveJailLayer();
        return true;
    }

    public static bool CheckIfBinaryBagDestroyNeeded(BlockSpace cell) =>
        cell.mBinaryBagCount > 0 && HoldsCubeOrSpecialItem(cell);

    /// <summary>Plays the move that a tap on the cell makes. The caller has checked the tap blockers.</summary>
    public void UserPerfomedTouchOnCell(BlockSpace? cell)
    {
        if (IsUserOutOfMoves() || cell == null || !cell.HasBlock())
            return;

        AbstractBlock item = cell.CurrentBlock;
        if (item.mLatestExplode == Clock.Frame || !item.CanBeTapped() || GetMatch(cell) is not { } group)
        {
            item.PlayWrongMoveAnimation();
            return;
        }

        mCurrentLevel.ResetTurnDataForBlockGroups();
        mLastestTriggeredRotateMovesLeft = GetMovesLeft();

        if (item.IsSpecialItem() && group.mCanGenerateCombo)
        {
            TriggerMoveIncrease();
            FormCombination(group, cell);
            return;
        }

        if (item.IsSpecialItem())
        {
            TriggerMoveIncrease();
            ExplodeCell(cell, null);
        }
        else if (group.mCanMatchExplode)
        {
            TriggerMoveIncrease();
            ExplodeGroup(group);
        }
        else
        {
            item.PlayWrongMoveAnimation();
        }
        MatchGroup.GreenRecycleToPool(group);
    }

    /// <summary>The group that a tap on the cell would play, owned by the caller; null without an item.</summary>
    public MatchGroup? GetMatch(BlockSpace? cell)
    {
        if (cell == null || !cell.HasBlock())
            return null;
        return cell.CurrentBlock.IsSpecialItem()
            ? mMatchCalculator.GetCombo(cell)
            : mMatchCalculator.GetSolidMatch(cell);
    }

    /// <summary>
    /// Hits one cell's item; true when the item accepted the explosion and left. Only a member of a tapped
    /// <paramref name="group"/> hits its neighbours in turn.
    /// </summary>
    public bool ExplodeCell(BlockSpace? cell, MatchGroup? group = null)
    {
        if (cell == null || !cell.HasBlock())
            return false;

        AbstractBlock item = cell.CurrentBlock;
        MatchColorType color = item.GetMatchType();

        // These layers go even if the item then refuses.
        if (CheckIfBubbleDestroyNeeded(cell))
            cell.RemoveBubbleLayer();
        if (CheckIfBinaryBagDestroyNeeded(cell))
            cell.RemoveBinaryBagLayer();

        if (!item.TryExplode())
            return false;

        if (group is { mCanGenerateSpecialItem: true, mClickedCell: { } tapped } && item is SolidColorItem cube)
            MergeIntoSpecialItem(cube, cell, group, tapped);
        else
            RemoveItem(item, cell);

        if (group != null)
        {
            foreach (BlockSpace neighbour in CurrentBlockSpaceGrid.AroundWithoutCorners(cell))
                HitNeighbour(neighbour, cell, color, group);
        }
        return true;
    }

    /// <summary>Suggests the largest group on the board, the first of them on a tie.</summary>
    public void SuggestTap()
    {
        if (GetMovesLeft() <= 0 || IsWinningOrWon)
            return;

        SharedList<MatchGroup> groups = SharedList<MatchGroup>.GetList();
        mMatchCalculator.PopulateAllMatches(groups);

        MatchGroup? largest = null;
        foreach (MatchGroup group in groups)
        {
            if (largest == null || group.mSize > largest.mSize)
                largest = group;
        }
        if (largest != null)
            TriggerSuggestMoveEvents(largest.mMatchedCells);

        MatchGroup.GreenRecycleAll(groups);
    }

    private static bool CheckIfBubbleDestroyNeeded(BlockSpace cell) =>
        cell.mWaffleLayerCount > 0 && HoldsCubeOrSpecialItem(cell);

    private static bool HoldsCubeOrSpecialItem(BlockSpace cell) =>
        cell.CurrentBlock is { } item && (item.AsBlockType().IsSolidColorBlockType() || item.IsSpecialItem());

    private static void RemoveOneOfEachLayer(BlockSpace cell)
    {
        if (cell.mWaffleLayerCount > 0)
            cell.RemoveBubbleLayer();
        if (cell.HasJail())
            cell.RemoveJailLayer();
        if (cell.mBinaryBagCount > 0)
            cell.RemoveBinaryBagLayer();
    }

    private void ExplodeGroup(MatchGroup group)
    {
        foreach (BlockSpace member in group.mMatchedCells)
            ExplodeCell(member, group);

        TriggerRaiseScore(group.mScore);
        TriggerIceSpreadEvents();
        ExplodeEnded();
    }

    /// <summary>The combination takes over the group, and the fall-in reservations on its cells.</summary>
    private void FormCombination(MatchGroup group, BlockSpace tapped)
    {
        AbstractBlock? windBall = group.GetFirstWindBall();
        BlockSpace target = windBall?.CurrentBlockSpace ?? tapped;
        if (View.CreateComboItem(group, target.mFrozenPosition, windBall) is not { } combination)
            return;

        Tween lastFlight = default;
        foreach (BlockSpace cell in group.mMatchedCells)
        {
            if (cell.CurrentBlock is not SpecialItem member)
                continue;

            ((IComboSpecialItem)combination).AddScore(member.GetScore());
            RemoveOneOfEachLayer(cell);
            combination.DisplayComboHintParticle(false);
            cell.CurrentBlock = null;
            cell.RejectsFallInside();
            lastFlight = member.MoveToComboItem(target);
        }

        target.CurrentBlock = combination;
        _ = new TaskCoroutine(combination.StartAutoExplode(lastFlight));
    }

    private void MergeIntoSpecialItem(SolidColorItem cube, BlockSpace cell, MatchGroup group, BlockSpace tapped)
    {
        CollectIfNeeded(cube.AsCollectGoal());
        cube.MoveToSpecialItem(tapped);
        cell.CurrentBlock = null;

        // The tapped cell is the first member, so the special item stands there before the others set off.
        if (cell == tapped && View.CreateSpecialItem(group.mSpecialItemType, group.mClickedMatchType, cell) is { } made)
        {
            made.StartAnimation();
            cell.CurrentBlock = made;
            made.PlaySpecialItemCreationAnimation();
        }
    }

    private void RemoveItem(AbstractBlock item, BlockSpace cell)
    {
        CollectGoal goal = item.AsCollectGoal();
        bool flies = item.CanBeCollectedWithAnimation() || item.AsBlockType().IsSolidColorBlockType();
        CollectGoal slot = flies ? CountForGoal(goal) : CollectGoal.None;
        if (slot != CollectGoal.None)
            item.StartCollect(CurrentLevelManager?.mGoalsBoard?.GetGoalUi(slot));
        else
        {
            item.StartExplode();
            CollectIfNeeded(goal);
        }
        cell.CurrentBlock = null;
    }

    private void HitNeighbour(BlockSpace neighbour, BlockSpace source, MatchColorType color, MatchGroup group)
    {
        if (!neighbour.HasBlock())
            return;

        // Asking an item whether it reacts arms some of them, so it is asked once, with the side already written.
        AbstractBlock item = neighbour.CurrentBlock;
        item.mExplodedByComingFrom = source.GetDirectionTo(neighbour);
        if (!item.CanExplodeDueToExplodeInNeigbour(color)
            || item.mMasterExplode == Clock.Frame
            || group.mMatchedCells.Contains(neighbour))
        {
            return;
        }

        if (!CheckIfJailDestroyBySolidColor(neighbour))
            ExplodeCell(neighbour);

        if (neighbour.CurrentBlock != item || item.ScoresPerHit())
            group.mScore += item.GetScore();
    }
}

using Grelvo.Boards;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>A wind ball and a rocket combined: each ray turns its item into a rocket, and they all go off.</summary>
public class WindBallAndRocketItem : WindBallItem, IComboSpecialItem
{
    private readonly ComboMembers mMembers = new();
    private readonly List<(SpecialItem Item, int Life)> mChangedItems = [];

    public override BlockType AsBlockType() => BlockType.WindBallAndRocket;

    public override int GetScore() => base.GetScore() + mMembers.mComboMergeScores;

    public override bool CanBeCapturedByJelly() => false;

    public void SetComboGroup(MatchGroup group) => mMembers.SetComboGroup(group);

    public void AddScore(int score) => mMembers.AddScore(score);

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        mMembers.Clear();
        mChangedItems.Clear();
    }

    public override void OnBlockSpaceChanged()
    {
        if (mCurrentCell != null)
            ArrangeToFrontDecor();
    }

    /// <summary>Makes what a ray turns its item into.</summary>
    protected virtual SpecialItem? CreateSpecialItem(BoardUi boardUi, BlockSpace cell)
    {
        SpecialItem? rocket = boardUi.CreateSpecialItemWithoutBlockSpace(
            GeneratedSpecialItemType.Rotor, MatchColorType.None, cell.mFrozenPosition);
        (rocket as RotorRocketItem)?.AllowBlockFalls();
        return rocket;
    }

    protected sealed override void OnRayReached(BlockSpace cell, AbstractBlock item)
    {
        if (CurrentBoardUi is not { } boardUi)
            return;

        RemoveTarget(cell, item);
        SpecialItem? made = CreateSpecialItem(boardUi, cell);
        cell.CurrentBlock = made;
        if (made == null)
            return;

        made.mCanNotJoinToCombo = true;
        made.StartAnimation();
        mChangedItems.Add((made, made.Life));
    }

    protected sealed override IEnumerator CoWindBallExplodeCells(List<BlockSpace> cells)
    {
        mMembers.Release();
        return CoPlayWindBallTrailExplodes();
    }

    /// <summary>Sets off everything that the rays have made, together, and waits for the last of it.</summary>
    private IEnumerator CoPlayWindBallTrailExplodes()
    {
        int running = 0;
        foreach ((SpecialItem item, int life) in mChangedItems)
        {
            if (item.Life != life || item.mIsReCycled)
                continue;

            running++;
            item.RunAutoExplode(() => running--);
        }

        while (running > 0)
            yield return null;
    }

    /// <summary>The converted item scores nothing, but it still counts for its goal and loses its bag.</summary>
    private static void RemoveTarget(BlockSpace cell, AbstractBlock item)
    {
        if (Board.CheckIfBinaryBagDestroyNeeded(cell))
        {
            (item as SolidColorItem)?.PlayCubeExplodeAnimation();
            cell.RemoveBinaryBagLayer();
        }

        Board board = cell.CurrentGrid.CurrentBoard;
        CollectGoal slot = board.CountForGoal(item.AsGoal());
        if (slot != CollectGoal.None)
            item.StartCollectToSpecial(board.CurrentLevelManager?.mGoalsBoard?.GetGoalUi(slot));
        else
            item.ReCycledSelf();
    }
}

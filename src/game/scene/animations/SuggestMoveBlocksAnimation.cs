using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;

namespace Grelvo.Scene;

/// <summary>Wiggles the cubes of the group that the board suggests to an idle player.</summary>
public sealed class SuggestMoveBlocksAnimation(LevelManager levelManager)
{
    /// <summary>A suggestion has been shown, and repeats every second until this is cleared.</summary>
    public bool mIsSuggestMoveState { get; set; }

    public void OnSuggestMoveBlocks(SharedList<BlockSpace> cells)
    {
        if (cells.Count == 0
            || BoardUiPuzzle.main.OrNull()?.CurrentTouchState != UserTouchState.Normal
            || levelManager.mCurrentBoardUi.OrNull()?.mCurrentBlockSpaceUiGrid == null)
        {
            return;
        }

        mIsSuggestMoveState = true;
        foreach (BlockSpace cell in cells)
        {
            if (cell.CurrentBlock is not SolidColorItem { mBlockAnimator: { } animator })
                continue;
            animator.StopAnimation();
            animator.StartHintAnimation();
        }
    }
}

using Grelvo.Boards;
using Grelvo.Core;

namespace Grelvo.Scene;

/// <summary>What the kinds of tutorial share: a target cell, and steps that end the tutorial when they fail.</summary>
internal abstract class GuidedTutorial((int X, int Y) target) : TutorialBase
{
    /// <summary>The number in the error line.</summary>
    protected virtual int LogId => 2;

    /// <summary>False once the level has been left: a routine that still waits must not touch the next one.</summary>
    protected bool IsCurrent => DialogueManager.mCurrentTutorial == this;

    public sealed override BlockSpace? GetClickedCell() => GetGlobalBlockSpace(target.X, target.Y);

    protected sealed override void Process(BlockSpace? clickedCell)
    {
        mIsInteractable = false;
        try
        {
            RunStep(clickedCell);
        }
        catch (Exception e)
        {
            End();
            FWDebugUtil.LogError("Tutorial ID: {0} Error: {1} ", LogId, e);
        }
    }

    protected abstract void RunStep(BlockSpace? clickedCell);

    /// <summary>The last step, and every one after it.</summary>
    protected virtual void End()
    {
        ClearBlockSpaceList();
        RemoveTutorial();
    }

    protected void Highlight(params ReadOnlySpan<(int X, int Y)> cells)
    {
        CreateBlockSpaceList(cells);
        ShowHighlightCells();
    }

    /// <summary>Highlights the cells and puts the finger on the target.</summary>
    protected void ShowMove(params ReadOnlySpan<(int X, int Y)> cells)
    {
        Highlight(cells);
        if (GetClickedCell() is { } cell)
            DialogueTutorial.StartFingerAnimation(cell.mFrozenPosition);
    }

    protected void ShowMoveOnTarget() => ShowMove(target);
}

using Grelvo.Boards;

namespace Grelvo.Scene;

/// <summary>Shows one group to tap.</summary>
internal sealed class SingleMoveTutorial((int, int) target, (int, int)[] group) : GuidedTutorial(target)
{
    /// <summary>Whether it takes the highlight off itself, instead of relying on the dialogue's end action.</summary>
    public bool CancelsHighlightAtEnd { get; init; }

    protected override void RunStep(BlockSpace? clickedCell)
    {
        if (mCurrentStep == 1)
        {
            ShowMove(group);
            return;
        }

        if (CancelsHighlightAtEnd)
            CancelHighlightCells();
        End();
    }
}

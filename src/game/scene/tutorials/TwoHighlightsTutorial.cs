using Grelvo.Boards;

namespace Grelvo.Scene;

/// <summary>Shows one group to tap, and then highlights a cell on which to see what came of it.</summary>
internal sealed class TwoHighlightsTutorial((int, int) target, (int, int)[] group, (int, int) secondHighlight)
    : GuidedTutorial(target)
{
    protected override void RunStep(BlockSpace? clickedCell)
    {
        switch (mCurrentStep)
        {
            case 1: ShowMove(group); break;
            case 2: Highlight(secondHighlight); break;
            default: End(); break;
        }
    }
}

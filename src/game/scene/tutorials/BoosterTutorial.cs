/*
 * Teaches a booster in two steps: the first hands the booster's button to the dialogue, the second
 * waits briefly and then points at the target cell. Any later step ends the tutorial.
 */
using Grelvo.Boards;
using Grelvo.Core;

namespace Grelvo.Scene;

/// <summary>Shows a booster's button, and then a cell to use it on.</summary>
internal sealed class BoosterTutorial((int, int) target, Func<BoosterManager, Scenelet> buttonOf)
    : GuidedTutorial(target)
{
    protected override void RunStep(BlockSpace? clickedCell)
    {
        switch (mCurrentStep)
        {
            case 1: ShowButton(); break;
            case 2: _ = new TaskCoroutine(WaitForBoosterItemAnimation()); break;
            default: End(); break;
        }
    }

    private void ShowButton()
    {
        if (BoardUiPuzzle.main?.mBoosterManagerUi is { } bar)
            DialogueTutorial.SetData(buttonOf(bar), buttonOf(bar));
    }

    private IEnumerator WaitForBoosterItemAnimation()
    {
        yield return CoroutineTool.waitForSeconds_0_12;
        // The level may have been left during the wait, and the dialogue then belongs to another
        // tutorial or none.
        if (!IsCurrent)
            yield break;

        DialogueManager.EndToNextDialogue(DialogueTrigger.EndCondition.BoosterItemClicked);
        DialogueTutorial.SetData(null, null);
        ShowMoveOnTarget();
    }
}

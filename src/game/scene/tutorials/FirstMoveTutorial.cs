/*
 * Guides the first move in three steps: highlight the group, wait for the collecting to finish,
 * then point an arrow at the goals. The wait in step 2 starts step 3 itself, and any later step
 * ends the tutorial.
 */
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;

namespace Grelvo.Scene;

/// <summary>Shows a group to tap and, once its cubes have been collected, the goals.</summary>
internal sealed class FirstMoveTutorial((int, int) target, (int, int)[] group) : GuidedTutorial(target)
{
    protected override int LogId => 1;

    private static GoalBoardPanel? Goals => BoardUiPuzzle.main?.mGoalsBoard;

    protected override void RunStep(BlockSpace? clickedCell)
    {
        switch (mCurrentStep)
        {
            case 1:
                ShowMove(group);
                break;
            case 2:
                ClearBlockSpaceList();
                _ = new TaskCoroutine(WaitForCollectAnimation());
                break;
            case 3:
                ShowGoals();
                break;
            default:
                End();
                break;
        }
    }

    protected override void End()
    {
        // Also runs when a step throws, since Process then calls End.
        Goals?.HandleGoalToBack();
        base.End();
    }

    private static void ShowGoals()
    {
        Goals?.ArrangeToGoalOrders();
        if (Goals?.PositionFixer?.Transform.Position is { } row)
            DialogueTutorial.StartArrowAnimation(row with { Y = row.Y - BoardFooter.CellWorldSize });
    }

    private IEnumerator WaitForCollectAnimation()
    {
        // Checked once a frame; leaving the level ends the wait too.
        while (IsCurrent && FallDownManager.AreThereActiveAnimations())
            yield return null;
        if (!IsCurrent)
            yield break;

        DialogueManager.EndToNextDialogue(DialogueTrigger.EndCondition.GoalCollected);
        // Process cleared this before step 2, and GotoBlockSpace would otherwise return without
        // running step 3.
        mIsInteractable = true;
        GotoBlockSpace(null);
    }
}

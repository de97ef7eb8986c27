using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;

namespace Grelvo.Scene;

/// <summary>Shows a group that makes a special item, and then that item to tap.</summary>
internal sealed class SpecialItemTutorial((int, int) target, (int, int)[] group) : GuidedTutorial(target)
{
    protected override void RunStep(BlockSpace? clickedCell)
    {
        switch (mCurrentStep)
        {
            case 1:
                ShowMove(group);
                break;
            case 2:
                ClearBlockSpaceList();
                _ = new TaskCoroutine(WaitForFallingDown(clickedCell));
                break;
            default:
                End();
                break;
        }
    }

    private IEnumerator WaitForFallingDown(BlockSpace? cell)
    {
        yield return CoroutineTool.waitForSeconds_0_42;
        while (IsCurrent && (FallDownManager.AreThereFallingsItem() || FallDownManager.AreThereActiveAnimations()))
            yield return null;
        if (!IsCurrent)
            yield break;

        // The dialogue goes on even if the move has left no special item here, or the player would be stuck.
        if (cell?.CurrentBlock is SpecialItem special)
            special.ArrangeSortingOrders(DefinedSortingsExtension.GetTutorialSorting(cell.Y));
        DialogueManager.EndToNextDialogue(DialogueTrigger.EndCondition.SpecialItemClicked);
        if (cell != null)
            DialogueTutorial.StartFingerAnimation(cell.mFrozenPosition);
    }
}

using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;

namespace Grelvo.Scene;

/// <summary>Shows a group that makes a special item, and then that item to tap.</summary>
internal sealed class SpecialItemTutorial((int, int) target, (int, int)[] group) : GuidedTutorial(target)
{
    /// <summary>The special item that the guided move made, once the board has settled.</summary>
    public AbstractBlock? mSpecialItem { get; private set; }

    protected override void RunStep(BlockSpace? clickedCell)
    {
        switch (mCurrentStep)
        {
            case 1:
                ShowMove(group);
                break;
            case 2:
                ClearBlockSpaceList();
                _ = new TaskCoroutine(WaitForFallingDown(clickedCell, clickedCell?.CurrentBlock as SpecialItem));
                break;
            default:
                End();
                break;
        }
    }

    /// <param name="made">The item that the move left on the cell: it may fall from there while the board settles.</param>
    private IEnumerator WaitForFallingDown(BlockSpace? cell, SpecialItem? made)
    {
        yield return CoroutineTool.waitForSeconds_0_42;
        while (IsCurrent && (FallDownManager.AreThereFallingsItem() || FallDownManager.AreThereActiveAnimations()))
            yield return null;
        if (!IsCurrent)
            yield break;

        mSpecialItem = cell?.CurrentBlock as SpecialItem
            ?? (made is { mIsReCycled: false, mCurrentCell: not null } ? made : null);
        BlockSpace? shown = mSpecialItem?.CurrentBlockSpace ?? cell;
        if (mSpecialItem != null)
            mSpecialItem.ArrangeSortingOrders(DefinedSortingsExtension.GetTutorialSorting(shown!.Y));

        // The dialogue goes on even if the move has left no special item, or the player would be stuck.
        DialogueManager.EndToNextDialogue(DialogueTrigger.EndCondition.SpecialItemClicked);
        if (shown != null)
            DialogueTutorial.StartFingerAnimation(shown.mFrozenPosition);
        yield return null;
    }
}

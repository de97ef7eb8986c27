/*
 * Carries a dialogue from one node to the next. Trigger makes the node current, sets up the view
 * and hands the sentences to DialogueManager, which calls EndTrigger once a tap finds none left.
 * With the end condition None the manager then calls WayToOutputPort at once; otherwise the node
 * stays current until EndToNextDialogue reports the same condition.
 */
namespace Grelvo.Scene;

/// <summary>A node that says its sentences, one to a tap, and then acts for the player.</summary>
public sealed class DialogueTrigger : BaseTrigger
{
    [InputPort] public IllustrateNode? mIllustrateInput;
    [OutputPort] public DialogueClose? mCloseOutput;

    /// <summary>What happens when the last sentence has been tapped away.</summary>
    public enum ActionTrigger : byte
    {
        None = 0,
        ClickTwoBlock = 1,
        ClickToEndTutorial = 2,
        GotoHammerItem = 3,
        GotoRayGunItem = 4,
        GotoPinataItem = 5,
        GotoYoyoItem = 6,
        ClickToUseHammerItem = 8,
        ClickToUseRayGunItem = 9,
        ClickToUsePinataItem = 10,
        ClickToUseYoyoItem = 11,
    }

    /// <summary>What the tutorial must report before the node is left.</summary>
    public enum EndCondition : byte
    {
        None,
        GoalCollected,
        SpecialItemClicked,
        BoosterItemClicked,
    }

    [Authored] public Storyteller mDialogue { get; set; } = new();
    [Authored] public ActionTrigger mActionTrigger { get; set; }
    [Authored] public EndCondition mEndCondition { get; set; }

    /// <summary>Whether the window, the finger and the darkness go when the node ends.</summary>
    [Authored] public bool mIsEndDialogClose { get; set; }

    /// <summary>
    /// The node becomes current first, because DialogueManager shows sentences only for the graph's
    /// current node.
    /// </summary>
    public override void Trigger()
    {
        (Graph as DialogueGraph)?.mCurrent = this;
        if (ConnectedTo<IllustrateNode>(nameof(mIllustrateInput)).FirstOrDefault() is { } illustration)
        {
            // Linked before the finger and the window are set up, since both read their settings
            // from the linked node.
            DialogueTutorial.LinkToIllustrate(illustration);
            if (illustration.mIsFingerMask)
                illustration.MoveAndFingerTrigger();
        }

        DialogueTutorial.PopupWindowSmall();
        // Comes last: a node without sentences ends inside this call, and showing the window
        // afterwards would undo its hiding.
        DialogueManager.StartDialogue(mDialogue);
    }

    public override void EndTrigger()
    {
        // The Goto actions press a booster's button, and the ClickToUse ones use the booster on
        // the tutorial's cell. None has no case, so such a node only ends.
        switch (mActionTrigger)
        {
            case ActionTrigger.ClickTwoBlock: DialogueManager.ClickGotoPerfomedTwoBlocks(); break;
            case ActionTrigger.ClickToEndTutorial: DialogueManager.ClickGotoEndTutorial(); break;
            case ActionTrigger.GotoHammerItem: DialogueManager.ClickToUseHammerBoosterItem(); break;
            case ActionTrigger.GotoRayGunItem: DialogueManager.ClickToUseRotorBoosterItem(); break;
            case ActionTrigger.GotoPinataItem: DialogueManager.ClickToUsePinataBoosterItem(); break;
            case ActionTrigger.GotoYoyoItem: DialogueManager.ClickToUseYoyoBoosterItem(); break;
            case ActionTrigger.ClickToUseHammerItem: DialogueManager.ClickToPerformedHammerItem(); break;
            case ActionTrigger.ClickToUseRayGunItem: DialogueManager.ClickToPerformedRayGunItem(); break;
            case ActionTrigger.ClickToUsePinataItem: DialogueManager.ClickToPerformedPinataItem(); break;
            case ActionTrigger.ClickToUseYoyoItem: DialogueManager.ClickToPerformedYoyoItem(); break;
        }
    }

    public override void WayToOutputPort()
    {
        // A connected close node wins: the dialogue ends there, even if further triggers are
        // connected.
        if (ConnectedTo<DialogueClose>(nameof(mCloseOutput)).FirstOrDefault() is { } close)
        {
            close.TriggerClose();
            return;
        }

        foreach (BaseTrigger next in ConnectedTo<BaseTrigger>(nameof(mOutput)))
            next.Trigger();
    }
}

/*
 * Tells the scripts that the dialogue closes, then unlinks the tutorial view, which stops taps
 * counting.
 */
using Grelvo.LuaHost;

namespace Grelvo.Scene;

/// <summary>Where a dialogue ends.</summary>
public sealed class DialogueClose : GraphNode
{
    [InputPort] public DialogueClose? mInput;

    public void TriggerClose()
    {
        VardoUI2DParent.CallOnEvent("SCENE_DIALOGUE_CLOSE");
        DialogueTutorial.CloseToLinkTutorial();
    }
}

/*
 * Announces the dialogue to the scripts first, then triggers the nodes connected to the output.
 */
using Grelvo.LuaHost;

namespace Grelvo.Scene;

/// <summary>Where a dialogue begins.</summary>
public sealed class DialogueOpen : GraphNode
{
    [OutputPort] public DialogueTrigger? mOutput;

    public void TriggerOpen()
    {
        VardoUI2DParent.CallOnEvent("SCENE_DIALOGUE_POPUP");
        foreach (BaseTrigger next in ConnectedTo<BaseTrigger>(nameof(mOutput)))
            next.Trigger();
    }
}

namespace Grelvo.Scene;

/// <summary>A dialogue: an open node, the triggers that follow from it, and a close node.</summary>
public sealed class DialogueGraph : NodeGraph
{
    /// <summary>The node whose dialogue runs now.</summary>
    public DialogueTrigger? mCurrent { get; set; }

    /// <summary>Starts at the first open node, if there is one. Open nodes have no inputs.</summary>
    public void Restart() => Nodes.OfType<DialogueOpen>().FirstOrDefault()?.TriggerOpen();
}

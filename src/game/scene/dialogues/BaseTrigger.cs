namespace Grelvo.Scene;

/// <summary>A step of a dialogue, which is entered, ended and left.</summary>
public abstract class BaseTrigger : GraphNode
{
    [InputPort] public BaseTrigger? mInput;
    [OutputPort] public BaseTrigger? mOutput;

    /// <summary>Enters the node.</summary>
    public abstract void Trigger();

    /// <summary>Runs the node's end action.</summary>
    public abstract void EndTrigger();

    /// <summary>Leaves the node for what follows it.</summary>
    public abstract void WayToOutputPort();
}

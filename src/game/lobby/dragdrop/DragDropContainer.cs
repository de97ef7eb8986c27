namespace Grelvo.Lobby;

/// <summary>Names the parent meant for what is dropped on this object. The drag itself does not read it.</summary>
public sealed class DragDropContainer : Behaviour
{
    /// <summary>Left out, it is this object.</summary>
    [Authored] public Transform? reparentTarget;

    protected override void OnFirstFrame() => reparentTarget = reparentTarget.OrNull() ?? Transform;
}

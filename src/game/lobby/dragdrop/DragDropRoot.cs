namespace Grelvo.Lobby;

/// <summary>Marks the layer into which a <see cref="DragDropItem"/> is lifted while it is dragged.</summary>
public sealed class DragDropRoot : Behaviour
{
    public static Transform? root { get; private set; }

    protected override void OnEnable() => root = Transform;

    protected override void OnDisable()
    {
        if (root == Transform)
            root = null;
    }
}

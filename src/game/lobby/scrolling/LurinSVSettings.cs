using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

/// <summary>The links of one scrolling page, for the sticker that sizes it and for the scripts.</summary>
public sealed class LurinSVSettings : Component
{
    /// <summary>What is placed at the middle of the scrolling area.</summary>
    [Authored] public Transform? TopSticker;

    [Authored] public Widget? TabBarIn;

    /// <summary>The object of the pager or list.</summary>
    [Authored] public Transform? TabGrid;

    /// <summary>The collider that takes drags on the background.</summary>
    [Authored] public BoxCollider? dragInst;

    public Vector3 GridPosition { get; private set; }

    public void SetGridPosition(Vector3 pos)
    {
        TopSticker.OrNull()?.LocalPosition = pos;
        GridPosition = pos;
    }
}

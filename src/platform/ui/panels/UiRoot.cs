namespace Grelvo.Platform.Ui;

/// <summary>The outermost panel. It scales itself so that positions under it are UI units.</summary>
public sealed class UiRoot : Panel
{
    /// <summary>How many UI units the screen is high.</summary>
    public int ActiveHeight => Viewport.DesignHeight;

    /// <summary>How many UI units one pixel of the screen covers.</summary>
    public float PixelSize => (float)ActiveHeight / Viewport.Height;

    protected override void OnCreate() => Transform.LocalScale = new Vector3(2f / ActiveHeight);
}

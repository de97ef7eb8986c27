using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>Widens a widget, laid out for a screen 640 units wide, in step with the design width.</summary>
public sealed class WideSpriteCtrl : DesignScaler
{
    private const float ReferenceWidth = 640f;

    protected override void Prepare(CameraSizer design)
    {
        CurrentScale = design.mDesignWidth / ReferenceWidth;
        if (Scenelet.Get<Widget>() is not { } widget)
            return;

        int width = (int)MathF.Ceiling(CurrentScale * widget.Width);
        widget.AspectLock = AspectLock.Free;
        widget.Width = width + (width & 1);
    }
}

/*
 * Copies the size measured by the sticker, scaled and less the padding, to the widget and, if
 * asked, to the collider. Either may be absent, and the other is still sized.
 */
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>Makes a widget and its collider cover the area that a <see cref="StretchedSticker"/> measures.</summary>
public sealed class ResizeBoxSticker : Behaviour
{
    /// <summary>So that no seam shows at the screen's edge.</summary>
    private const int Bleed = 8;

    [Authored] public Scenelet? widgetContainer;
    [Authored] public bool autoResizeBoxCollider;
    [Authored] public Vector2 borderPadding;

    private StretchedSticker? mSticker;

    public void DoSticker()
    {
        if (mSticker == null)
            return;

        Vector3 scale = mSticker.Transform.LocalScale;
        // The padding is the total for both sides. A raw width of 720 with padding 20 and scale 1
        // gives 700, and 708 with the bleed.
        int width = (int)MathF.Round(scale.X * (mSticker.rawWidth - borderPadding.X)) + Bleed;
        int height = (int)MathF.Round(scale.Y * (mSticker.rawHeight - borderPadding.Y)) + Bleed;
        Widget? widget = Scenelet.Get<Widget>();
        if (autoResizeBoxCollider && Scenelet.Get<BoxCollider>() is { } collider)
        {
            collider.Size = new Vector3(width, height, 0f);
            if (widget != null)
                collider.Center = new Vector3(ToCentre(widget) * collider.Size.AsVector2(), collider.Center.Z);
        }

        if (widget == null)
            return;

        // The collider has been sized above or is to be left alone, so the widget must not resize
        // it when its own size changes.
        widget.ResizesCollider = false;
        widget.Width = width;
        widget.Height = height;
    }

    protected override void OnCreate()
    {
        // Set before the call below, which runs DoSticker at once if the screen has already been
        // measured.
        mSticker = widgetContainer?.Get<StretchedSticker>();
        mSticker?.WhenStretched(DoSticker);
    }

    /// <summary>
    /// A pivot offset of (0, 0) gives (0.5, 0.5), so a collider 708 wide is centred at x 354; a
    /// central pivot gives 0.
    /// </summary>
    private static Vector2 ToCentre(Widget widget) => new Vector2(0.5f) - widget.PivotOffset;
}

namespace Grelvo.Scene;

/// <summary>Pins its object to a side or corner of the area that a <see cref="StretchedSticker"/> measures.</summary>
public sealed class DelegateSticker : Behaviour
{
    [Authored] public bool applySafeArea = true;
    [Authored] public Scenelet? widgetContainer;
    [Authored] public Side side;

    /// <summary>Added to the pinned point.</summary>
    [Authored] public Vector2 borderPadding;

    private StretchedSticker? mSticker;

    /// <summary>Where on the area the object sits. <see cref="None"/> is the bottom-left corner.</summary>
    public enum Side
    {
        None,
        Top,
        Bottom,
        Left,
        Right,
        Center,
        TopLeft,
        TopRight,
        BottomLeft,
        BottomRight,
    }

    /// <summary>The side's place in the area, from (0, 0) at the bottom left to (1, 1) at the top right.</summary>
    private Vector2 Anchor => side switch
    {
        Side.Top => new(0.5f, 1f),
        Side.Bottom => new(0.5f, 0f),
        Side.Left => new(0f, 0.5f),
        Side.Right => new(1f, 0.5f),
        Side.Center => new(0.5f, 0.5f),
        Side.TopLeft => new(0f, 1f),
        Side.TopRight => new(1f, 1f),
        Side.BottomRight => new(1f, 0f),
        _ => Vector2.Zero,
    };

    public void DoSticker()
    {
        mSticker ??= widgetContainer?.Get<StretchedSticker>();
        if (mSticker == null)
            return;

        Transform container = mSticker.Transform;
        Vector2 size = container.LocalScale.AsVector2() * new Vector2(mSticker.rawWidth, mSticker.rawHeight);
        Vector2 min = container.LocalPosition.AsVector2() - size / 2f;
        Vector2 max = min + size;
        if (applySafeArea)
        {
            Rect safe = Viewport.SafeArea;
            var screen = new Vector2(Viewport.Width, Viewport.Height);
            Vector2 unitsPerPixel = size / Vector2.Max(screen, new Vector2(2f));
            min += unitsPerPixel * Vector2.Max(Vector2.Zero, safe.Min);
            max -= unitsPerPixel * Vector2.Max(Vector2.Zero, screen - safe.Max);
        }

        Vector2 point = min + (max - min) * Anchor + borderPadding;
        Transform.LocalPosition = Vector3.Round(new Vector3(point, Transform.LocalPosition.Z));
    }

    protected override void OnCreate() => widgetContainer?.Get<StretchedSticker>()?.WhenStretched(DoSticker);
}

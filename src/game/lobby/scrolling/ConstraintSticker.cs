using Grelvo.Scene;

namespace Grelvo.Lobby;

/// <summary>Sizes the scroll view of the page on its object to the area between two markers.</summary>
public sealed class ConstraintSticker : Behaviour
{
    private const int LayoutBits = 0xF;

    /// <summary>How much the drag collider sticks out across the scrolling axis.</summary>
    private const int DragMargin = 20;

    private const int BarInset = 4;
    private const int BarThickness = 2;

    // Markers at two opposite corners.
    [Authored] public Scenelet kTopPosition = null!;
    [Authored] public Scenelet kBottomPosition = null!;

    /// <summary>
    /// The length of a page, unless the constraint is a fitting one: then a page is as long as the screen.
    /// </summary>
    [Authored] public int kDesignedSpacing = 210;

    [Authored] public Constraint kConstraint;

    /// <summary>The object with the <see cref="StretchedSticker"/>.</summary>
    [Authored] public Scenelet? widgetContainer;

    /// <summary>The low four bits give the axis and whether pages fit; bit 8 marks bottom, bit 16 centre.</summary>
    public enum Constraint
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        HorizontalFit = 3,
        VerticalFit = 4,
        VerticalBottom = 0x102,
        VerticalBottomFit = 0x104,
        HorizontalCenter = 0x10001,
        HorizontalCenterFit = 0x10003,
        VerticalCenter = 0x10002,
        VerticalCenterFit = 0x10004,
        VerticalBottomCenterFit = 0x10104,
    }

    private LurinSVSettings? Settings => Scenelet.Get<LurinSVSettings>();

    public void DoSticker()
    {
        if (Settings is not { } settings)
            return;

        Vector3 top = StickerMarkers.Take(Transform, kTopPosition);
        Vector3 bottom = StickerMarkers.Take(Transform, kBottomPosition);
        if (settings.TopSticker.IsAlive())
            settings.SetGridPosition(new Vector3(FloorHalf(top.X + bottom.X), FloorHalf(top.Y + bottom.Y), 0));
        Vector3 span = top - bottom;
        SetConstraintScroll(StickerMarkers.Length(span.X), StickerMarkers.Length(span.Y), kConstraint);
    }

    /// <summary>Sizes the clip region and the drag collider, and puts the first page in its place.</summary>
    public void SetConstraintScroll(int rawWidth, int rawHeight, Constraint constraint)
    {
        var layout = (Constraint)((int)constraint & LayoutBits);
        if (layout is < Constraint.Horizontal or > Constraint.VerticalFit
            || Settings is not { TabGrid: { IsDestroyed: false } grid } settings
            || grid.Scenelet.GetInParents<LurinUIScrollView>() is not { } view)
            return;

        view.ForcePreAwake();
        view.panel?.BaseClipRegion = Rect.Around(Vector2.Zero, new Vector2(rawWidth, rawHeight));
        grid.LocalScale = Vector3.One;
        grid.LocalPosition = layout is Constraint.Horizontal or Constraint.HorizontalFit
            ? LayOutRow(settings, rawWidth, rawHeight, constraint, layout == Constraint.HorizontalFit)
            : LayOutColumn(settings, rawWidth, rawHeight, constraint, layout == Constraint.VerticalFit);
        view.SaveBasePosition();
    }

    protected override void OnCreate()
    {
        if (widgetContainer?.Get<StretchedSticker>() is { } sticker)
            sticker.AddOnAfterStretched(DoSticker, sticker.runOnlyOnce);
    }

    private static float FloorHalf(float length) => MathF.Floor(length / 2);

    /// <returns>Where the grid goes.</returns>
    private Vector3 LayOutRow(LurinSVSettings settings, int width, int height, Constraint constraint, bool fits)
    {
        float slack = FloorHalf(width - ((fits ? CameraSizer.main?.mDesignWidth : null) ?? kDesignedSpacing));
        settings.dragInst?.Size = new Vector3(width, height + DragMargin, 0);
        settings.TabBarIn?.Transform.LocalPosition = new Vector3(slack - FloorHalf(width - BarInset), 0, 0);
        settings.TabBarIn?.Resize(width, BarThickness);
        return new Vector3(constraint == Constraint.HorizontalCenter ? 0 : -slack, 0, 0);
    }

    /// <returns>Where the grid goes.</returns>
    private Vector3 LayOutColumn(LurinSVSettings settings, int width, int height, Constraint constraint, bool fits)
    {
        float slack = FloorHalf(height - ((fits ? CameraSizer.main?.mDesignHeight : null) ?? kDesignedSpacing));
        settings.dragInst?.Size = new Vector3(width + DragMargin, height, 0);
        settings.TabBarIn?.Transform.LocalPosition = new Vector3(0, FloorHalf(height - BarInset) - slack, 0);
        settings.TabBarIn?.Resize(BarThickness, height);
        float y = constraint switch
        {
            Constraint.VerticalBottom or Constraint.VerticalBottomCenterFit => -slack,
            Constraint.VerticalCenter or Constraint.VerticalCenterFit => 0,
            _ => slack,
        };
        return new Vector3(0, y, 0);
    }
}

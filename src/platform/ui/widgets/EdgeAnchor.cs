namespace Grelvo.Platform.Ui;

/// <summary>Places its object on a corner or edge of a widget, whatever size a template gives that.</summary>
public sealed class EdgeAnchor : Behaviour
{
    [Authored] public Widget? Target { get; set; }

    [Authored] public Pivot Point { get; set; }

    /// <summary>In the widget's own space.</summary>
    [Authored] public Vector2 Offset { get; set; }

    protected override void OnCreate()
    {
        if (Target is null)
            return;
        Vector2 place = Target.Area.Min + Target.Area.Size * Point.Offset() + Offset;
        Transform.Position = Target.Transform.ToWorld(new Vector3(place, 0));
    }
}

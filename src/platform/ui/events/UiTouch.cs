namespace Grelvo.Platform.Ui;

/// <summary>What the UI knows of one finger, or of the mouse. Positions are in screen pixels.</summary>
public sealed class UiTouch
{
    internal UiTouch(int id) => Id = id;

    public int Id { get; }

    /// <summary>Whether this is one of the mouse's buttons rather than a finger.</summary>
    public bool IsMouse => Id is Touch.MouseId or Touch.RightMouseId or Touch.MiddleMouseId;

    public Vector2 Position { get; internal set; }

    /// <summary>Where it was a frame earlier.</summary>
    public Vector2 LastPosition { get; internal set; }

    /// <summary>The movement since the press.</summary>
    public Vector2 TotalDelta { get; internal set; }

    /// <summary>The object that the press hit. It gets the drag and the release, wherever they happen.</summary>
    public Scenelet? Pressed { get => field.OrNull(); internal set; }

    /// <summary>The object that it is over now.</summary>
    public Scenelet? Hovered { get => field.OrNull(); internal set; }

    /// <summary>Whether it has moved past the drag threshold since the press.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>
    /// Whatever turns the drag into a gesture of its own clears this, so that the release is no click.
    /// </summary>
    public bool CanClick { get; set; }
}

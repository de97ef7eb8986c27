namespace Grelvo.Platform.Engine;

/// <summary>An edge of a rectangle.</summary>
public enum Side
{
    Left,
    Bottom,
    Right,
    Top,
}

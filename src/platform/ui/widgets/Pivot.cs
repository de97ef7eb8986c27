namespace Grelvo.Platform.Ui;

/// <summary>The point of a rectangle that sits at its object's position.</summary>
public enum Pivot
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

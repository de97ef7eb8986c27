namespace Grelvo.Boards;

/// <summary>Where a neighbour lies. Row 0 is the bottom row, so <see cref="Up"/> is one row higher.</summary>
public enum Direction
{
    None = 0,
    Up = 1,
    Down = 2,
    LeftUp = 3,
    Left = 4,
    LeftDown = 5,
    RightUp = 6,
    Right = 7,
    RightDown = 8,
}

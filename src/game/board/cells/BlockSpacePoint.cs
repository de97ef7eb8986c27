/*
 * Holds a coordinate by value with the grid's size; the single-step moves all go through MoveTo,
 * which changes nothing when it refuses.
 */
namespace Grelvo.Boards;

/// <summary>A position that moves within a grid's bounds. Each move answers whether it was made.</summary>
public record struct BlockSpacePoint
{
    /// <summary>
    /// The start is not checked against the bounds, so TeleportData can place a point at -500, from
    /// where a single step still fails.
    /// </summary>
    public BlockSpacePoint(int x, int y, BlockSpaceGrid grid) =>
        (X, Y, MaxX, MaxY) = (x, y, grid.XLength, grid.YLength);

    public BlockSpacePoint(BlockSpace cell, BlockSpaceGrid grid) : this(cell.X, cell.Y, grid)
    {
    }

    public int MaxX { get; }
    public int MaxY { get; }
    public int X { get; private set; }
    public int Y { get; private set; }
    public bool mIsInTeleport { get; set; }
    public bool mIsOutTeleport { get; set; }

    public static bool EqualsComparer(BlockSpacePoint a, BlockSpacePoint b) => a.Equals(b);

    public bool MoveUp() => MoveTo(X, Y + 1);

    public bool MoveBottom() => MoveTo(X, Y - 1);

    public bool MoveGlobalBottom() => MoveBottom();

    public bool MoveLeft() => MoveTo(X - 1, Y);

    public bool MoveRight() => MoveTo(X + 1, Y);

    public bool MoveTo(int x, int y)
    {
        // The maxima are exclusive: with MaxX 9, X may reach 8.
        if (x < 0 || x >= MaxX || y < 0 || y >= MaxY)
            return false;
        (X, Y) = (x, y);
        return true;
    }

    /// <summary>
    /// Bounds and teleport flags are ignored, also by ==, so GetHashCode must use only X and Y.
    /// </summary>
    public readonly bool Equals(BlockSpacePoint other) => X == other.X && Y == other.Y;

    public override readonly int GetHashCode() => X ^ Y;

    public override readonly string ToString() => $"{X},{Y}";
}

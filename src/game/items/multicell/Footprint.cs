using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The cells that a multi-cell item covers besides its anchor.</summary>
public static class Footprint
{
    // The order counts when the item moves down a row: the top right takes the cell that the bottom right leaves.
    private static readonly (int X, int Y)[] sSquare = [(0, 1), (1, 1), (1, 0)];
    private static readonly (int X, int Y)[] sRing =
        [(-1, 1), (0, 1), (1, 1), (-1, 0), (1, 0), (-1, -1), (0, -1), (1, -1)];

    /// <summary>The offsets from the anchor, row by row from the top left; none for a one-cell item.</summary>
    public static ReadOnlySpan<(int X, int Y)> Of(BlockType type) => type switch
    {
        BlockType.Toy5 or BlockType.EasterEgg or BlockType.SandCastleBlock or BlockType.JarCameraBlock => sSquare,
        BlockType.DuckGenerator => sRing,
        _ => [],
    };

    /// <summary>Whether an item can drop in at a cell: all that it covers is empty, or above the board.</summary>
    public static bool HasRoomToDrop(BlockType type, BlockSpace anchor)
    {
        foreach ((int x, int y) in Of(type))
        {
            BlockSpace? cell = anchor.CurrentGrid.GetBlockSpace(anchor.X + x, anchor.Y + y);
            if (cell is { GetIsNormal: true } ? cell.HasBlock() : y <= 0)
                return false;
        }
        return true;
    }

    /// <summary>Whether a level tile of this type only keeps a covered cell free.</summary>
    public static bool IsPlaceholder(BlockType type) =>
        type is BlockType.BigDollToyU or BlockType.BigDollToyR or BlockType.BigDollToyUR
            or BlockType.EasterEggFakedBlock or BlockType.SandCastleFakedBlock or BlockType.JarCameraFakedBlock
            or BlockType.DuckGeneratorFakedBlock;
}

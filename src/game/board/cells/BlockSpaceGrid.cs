using Grelvo.Items;

namespace Grelvo.Boards;

/// <summary>The cells of one board. Its walks include the holes: callers test a cell's type.</summary>
public sealed class BlockSpaceGrid(Board board, int columns, int rows)
{
    /// <summary>The most columns, and the most rows, that a board can have.</summary>
    public const int MaxLength = 9;

    private readonly List<BlockSpace> mExistingSpaces = [];

    /// <summary>
    /// The toys in the cells, by type: a toy counts from the moment a cell takes it, at the level's start or as it drops
    /// in, until it leaves the board. The drop rules add it to the toys collected, so that a level is dealt no more toys
    /// than its goal asks for.
    /// </summary>
    private readonly int[] mToysCount = new int[BlockType.Toy8 - BlockType.Toy1 + 1];

    public Board CurrentBoard { get; } = board;

    /// <summary>Every position, playable or not, indexed [row, column].</summary>
    public BlockSpace[,] NativeGrid { get; } = new BlockSpace[rows, columns];

    public int XLength { get; } = columns;
    public int YLength { get; } = rows;
    public int CountOfNormal { get; private set; }

    public BlockSpace this[int x, int y]
    {
        get => NativeGrid[y, x];
        set => NativeGrid[y, x] = value;
    }

    public BlockSpace this[BlockSpacePoint point]
    {
        get => this[point.X, point.Y];
        set => this[point.X, point.Y] = value;
    }

    /// <summary>The cell at a position, or null outside the grid.</summary>
    public BlockSpace? GetBlockSpace(int x, int y) =>
        x >= 0 && x < XLength && y >= 0 && y < YLength ? this[x, y] : null;

    public BlockSpace? GetBlockSpaceWithDirection(BlockSpace? cell, Direction direction)
    {
        (int dx, int dy) = direction switch
        {
            Direction.Up => (0, 1),
            Direction.Down => (0, -1),
            Direction.LeftUp => (-1, 1),
            Direction.Left => (-1, 0),
            Direction.LeftDown => (-1, -1),
            Direction.RightUp => (1, 1),
            Direction.Right => (1, 0),
            Direction.RightDown => (1, -1),
            _ => (0, 0),
        };
        return cell == null || (dx, dy) == (0, 0) ? null : GetBlockSpace(cell.X + dx, cell.Y + dy);
    }

    /// <summary>Appends a cell to the playable ones.</summary>
    public void AddLastSpace(BlockSpace cell)
    {
        if (!mExistingSpaces.Contains(cell))
            mExistingSpaces.Add(cell);
    }

    /// <summary>The playable cells, column by column from the left and each column from the bottom.</summary>
    public IReadOnlyList<BlockSpace> WalkOnExistings() => mExistingSpaces;

    public NeighbourWalk AroundWithoutCorners(BlockSpace cell) => new(this, cell.X, cell.Y);

    public NeighbourWalk AroundWithoutCorners(BlockSpacePoint point) => new(this, point.X, point.Y);

    public IEnumerable<BlockSpace> Around(BlockSpace cell, int radius) =>
        Around(new BlockSpacePoint(cell, this), radius);

    /// <summary>The square around a point, centre included, column by column from the bottom left.</summary>
    public IEnumerable<BlockSpace> Around(BlockSpacePoint point, int radius)
    {
        for (int x = point.X - radius; x <= point.X + radius; x++)
        {
            for (int y = point.Y - radius; y <= point.Y + radius; y++)
            {
                if (GetBlockSpace(x, y) is { } cell)
                    yield return cell;
            }
        }
    }

    public void CalculateNormalSpacesCount() => CountOfNormal = Count(cell => cell.GetIsNormal);

    /// <summary>The number of positions, playable or not, whose cell passes a test.</summary>
    public int Count(Func<BlockSpace, bool> test) => NativeGrid.Cast<BlockSpace>().Count(test);

    public int CountSpecificToyOnBoard(BlockType type) => type.IsToy() ? mToysCount[type - BlockType.Toy1] : 0;

    /// <summary>
    /// Follows one cell's change of item. Every way onto the board and off it, a fall from cell to cell included, is a
    /// change of some cell's item, so this is the one place that counts toys.
    /// </summary>
    internal void CountToys(AbstractBlock? left, AbstractBlock? entered)
    {
        CountToy(left, -1);
        CountToy(entered, 1);
    }

    private void CountToy(AbstractBlock? item, int change)
    {
        // The parts of a big doll answer with the doll's type, but the doll is one toy, in the cell of its master.
        if (item is null or PlaceholderItem || !item.AsBlockType().IsToy())
            return;
        BlockType type = item.AsBlockType();
        ref int count = ref mToysCount[type - BlockType.Toy1];
        count = Math.Max(0, count + change);
    }
}

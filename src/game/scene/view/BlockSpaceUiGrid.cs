using Grelvo.Boards;

namespace Grelvo.Scene;

/// <summary>The cell views of a board by column and row. A view that could not be spawned is null.</summary>
public sealed class BlockSpaceUiGrid(int columns, int rows)
{
    private readonly BlockSpaceUi?[,] mBlockSpaceUiGrid = new BlockSpaceUi?[columns, rows];

    public int XLength => mBlockSpaceUiGrid.GetLength(0);
    public int YLength => mBlockSpaceUiGrid.GetLength(1);

    public BlockSpaceUi? this[int x, int y]
    {
        get => mBlockSpaceUiGrid[x, y];
        set => mBlockSpaceUiGrid[x, y] = value;
    }

    public BlockSpaceUi? this[BlockSpacePoint point]
    {
        get => this[point.X, point.Y];
        set => this[point.X, point.Y] = value;
    }
}

using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The cells that an explosion keeps falling blocks out of, so that each is released exactly once.</summary>
public sealed class FallReservation
{
    private readonly List<BlockSpace> mCells = [];

    public void Add(BlockSpace? cell)
    {
        if (cell == null)
            return;

        cell.RejectsFallInside();
        mCells.Add(cell);
    }

    /// <summary>Reserves a column, if the grid has it.</summary>
    public void AddColumn(BlockSpaceGrid grid, int x)
    {
        for (int y = 0; y < grid.YLength; y++)
            Add(grid.GetBlockSpace(x, y));
    }

    /// <summary>Reserves a row, if the grid has it.</summary>
    public void AddRow(BlockSpaceGrid grid, int y)
    {
        for (int x = 0; x < grid.XLength; x++)
            Add(grid.GetBlockSpace(x, y));
    }

    /// <summary>Reserves the cell's column for a horizontal flight from it, and its row for a vertical one.</summary>
    public void AddAcross(BlockSpace origin, bool isHorizontal)
    {
        if (isHorizontal)
            AddColumn(origin.CurrentGrid, origin.X);
        else
            AddRow(origin.CurrentGrid, origin.Y);
    }

    public void Release()
    {
        foreach (BlockSpace cell in mCells)
            cell.AcceptsFallInside();
        mCells.Clear();
    }
}

namespace Grelvo.Boards;

/// <summary>Walks the cells above, below, left and right of a position, in that order, without allocating.</summary>
public struct NeighbourWalk(BlockSpaceGrid grid, int x, int y)
{
    private static readonly (int X, int Y)[] sSteps = [(0, 1), (0, -1), (-1, 0), (1, 0)];

    private int mNextStep;

    public BlockSpace Current { get; private set; } = null!;

    public readonly NeighbourWalk GetEnumerator() => this;

    public bool MoveNext()
    {
        while (mNextStep < sSteps.Length)
        {
            (int dx, int dy) = sSteps[mNextStep++];
            if (grid.GetBlockSpace(x + dx, y + dy) is { } cell)
            {
                Current = cell;
                return true;
            }
        }
        return false;
    }
}

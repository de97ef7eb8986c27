using Grelvo.Boards;

namespace Grelvo.Scene;

/// <summary>The extent of one batch: the copies that set off for one slot in one frame.</summary>
public sealed class CollectItem
{
    private readonly int[] mMinYForXs = new int[BlockSpaceGrid.MaxLength];

    /// <param name="copies">At least one.</param>
    public CollectItem(List<CollectItemUi> copies, Vector3 slotPosition)
    {
        Array.Fill(mMinYForXs, int.MaxValue);
        BlockSpace left = copies[0].mReferencedCell, right = left;
        foreach (CollectItemUi copy in copies)
        {
            BlockSpace cell = copy.mReferencedCell;
            if (cell.X < left.X)
                left = cell;
            if (cell.X > right.X)
                right = cell;
            mMinYForXs[cell.X] = Math.Min(mMinYForXs[cell.X], cell.Y);
        }

        (MinX, MaxX) = (left.X, right.X);
        mStartFromLeft = Vector3.Distance(slotPosition, left.mFrozenPosition)
            <= Vector3.Distance(slotPosition, right.mFrozenPosition);
    }

    public int MinX { get; }
    public int MaxX { get; }

    /// <summary>Whether the leftmost column is the one nearer to the slot, and so leaves first.</summary>
    public bool mStartFromLeft { get; }

    /// <summary>The lowest row of the batch in a column.</summary>
    public int MinYForX(int x) => mMinYForXs[x];
}

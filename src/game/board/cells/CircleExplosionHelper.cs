namespace Grelvo.Boards;

/// <summary>The cells around a centre, ring by ring outwards, for explosions that spread.</summary>
public static class CircleExplosionHelper
{
    /// <summary>One offset of each family; a ring also holds its mirror images in the axes and diagonals.</summary>
    private static readonly (int X, int Y)[][] sFamilies =
    [
        [(1, 0), (1, 1)],
        [(2, 0), (2, 1)],
        [(2, 2), (3, 0), (3, 1)],
        [(3, 2), (3, 3), (4, 0), (4, 1)],
        [(4, 2), (4, 3), (5, 0), (5, 1), (5, 2)],
        [(4, 4), (5, 3), (5, 4), (6, 0), (6, 1), (6, 2)],
        [(5, 5), (6, 3), (6, 4), (7, 0), (7, 1), (7, 2)],
        [(6, 5), (7, 3), (7, 4), (8, 0), (8, 1), (8, 2)],
        [(6, 6), (7, 5), (7, 6), (8, 3), (8, 4)],
        [(7, 7), (8, 5), (8, 6), (8, 7), (8, 8)],
    ];

    private static readonly (int X, int Y)[][] mOffsets = Rings();

    private static readonly OrderedDictionary<int, HashSet<BlockSpace>> mTempDictionary = [];

    /// <summary>
    /// The grid's cells, holes included, by ring index from the inside out; a ring wholly outside the grid has no
    /// key. The next call reuses the map.
    /// </summary>
    public static OrderedDictionary<int, HashSet<BlockSpace>> Calculate(BlockSpaceGrid grid, BlockSpace centerPoint)
    {
        mTempDictionary.Clear();
        for (int ring = 0; ring < mOffsets.Length; ring++)
        {
            HashSet<BlockSpace> cells = [];
            foreach ((int dx, int dy) in mOffsets[ring])
            {
                if (grid.GetBlockSpace(centerPoint.X + dx, centerPoint.Y + dy) is { } cell)
                    cells.Add(cell);
            }
            if (cells.Count > 0)
                mTempDictionary[ring] = cells;
        }
        return mTempDictionary;
    }

    // Loops rather than queries: the library's sets and sorts over tuples are compiled at run time, and this runs in
    // the frame of the first explosion that spreads.
    private static (int X, int Y)[][] Rings()
    {
        var rings = new (int X, int Y)[sFamilies.Length][];
        for (int ring = 0; ring < rings.Length; ring++)
            rings[ring] = Ring(sFamilies[ring]);
        return rings;
    }

    /// <summary>The family's offsets and their mirror images, each once, by X and then Y.</summary>
    private static (int X, int Y)[] Ring((int X, int Y)[] family)
    {
        var offsets = new (int X, int Y)[family.Length * 8];
        int count = 0;
        foreach ((int X, int Y) member in family)
        {
            foreach ((int X, int Y) offset in MirrorImages(member))
            {
                int place = count;
                while (place > 0 && (offsets[place - 1].X > offset.X
                    || (offsets[place - 1].X == offset.X && offsets[place - 1].Y > offset.Y)))
                    place--;
                if (place > 0 && offsets[place - 1] == offset)
                    continue;
                Array.Copy(offsets, place, offsets, place + 1, count - place);
                offsets[place] = offset;
                count++;
            }
        }
        return offsets[..count];
    }

    private static (int X, int Y)[] MirrorImages((int X, int Y) offset)
    {
        (int a, int b) = offset;
        return [(a, b), (a, -b), (-a, b), (-a, -b), (b, a), (b, -a), (-b, a), (-b, -a)];
    }
}

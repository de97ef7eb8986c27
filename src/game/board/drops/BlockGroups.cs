namespace Grelvo.Boards;

/// <summary>Decides what enters a column next: its queue first, then one of the level's drop groups.</summary>
/// <param name="columnQueues">By column, the types that drop before anything else; null for no queue.</param>
public sealed class BlockGroups(IEnumerable<BlockGroup> groups, Queue<BlockType>?[] columnQueues)
{
    private const string QueueGroupName = "defined";

    private readonly BlockGroup[] mGroupLayersValues = [.. groups];
    private readonly Queue<BlockType>?[] mDefinedItemsByColumn = columnQueues;

    /// <summary>The first group that each of the picks <see cref="BlockType.Group1"/> and on names; null for none.</summary>
    private readonly BlockGroup?[] mPickedGroups = FindPickedGroups(groups);

    // The candidates of one pick.
    private readonly List<BlockGroup> mDropableGroups = [];
    private readonly List<int> mDropableGroupsWeights = [];

    public int Count => mGroupLayersValues.Length;

    private IEnumerable<BlockType> QueuedTypes => mDefinedItemsByColumn.SelectMany(queue => queue ?? []);

    public IEnumerable<BlockGroup> ToList() => mGroupLayersValues;

    /// <summary>Takes the next item for a column; null when nothing may drop now.</summary>
    public BlockGroupObject? GetItemForColumn(Board board, int colNo)
    {
        if (colNo < mDefinedItemsByColumn.Length && mDefinedItemsByColumn[colNo] is { Count: > 0 } queue)
            return GetNextDefinedItemForColumn(board, queue);
        return ChooseGroup(board, colNo)?.GetRandomItem(board);
    }

    public void ClearTurnData()
    {
        foreach (BlockGroup group in mGroupLayersValues)
            group.ClearTurnData();
    }

    public bool ContainsBlockType(BlockType type) =>
        mGroupLayersValues.Any(group => group.ContainsBlockType(type)) || IsQueued(type);

    /// <summary>A loop, as a query's search for an enum is compiled at run time, in the frame of its first use.</summary>
    private bool IsQueued(BlockType type)
    {
        foreach (Queue<BlockType>? queue in mDefinedItemsByColumn)
        {
            if (queue is null)
                continue;
            foreach (BlockType queued in queue)
            {
                if (queued == type)
                    return true;
            }
        }
        return false;
    }

    /// <summary>The level-wide cap of the first capped group that drops the type; 0 when there is none.</summary>
    public int GetDropAmountForBlockType(BlockType type) =>
        Array.Find(mGroupLayersValues, group => group.mDropAmount > 0 && group.ContainsBlockType(type))?.mDropAmount
        ?? 0;

    /// <summary>The bit of a cube's colour in a set of colours; none for any other type.</summary>
    public static int CubeColorOf(BlockType type) => type.IsSolidColorBlockType() ? 1 << (int)type.AsMatchType() : 0;

    /// <summary>
    /// The colours of the cubes that a refill of the column may bring now, one bit for each colour: those in its
    /// queue, which comes first, with those of the groups that the queue picks from, and those of the groups that may
    /// drop into the column now.
    /// </summary>
    public int GetCubeColorsForColumn(Board board, int colNo)
    {
        int colors = 0;
        if (colNo < mDefinedItemsByColumn.Length && mDefinedItemsByColumn[colNo] is { } queue)
        {
            foreach (BlockType queued in queue)
                colors |= queued.IsGroup() ? GroupPickedBy(queued)?.CubeColors ?? 0 : CubeColorOf(queued);
        }
        foreach (BlockGroup group in mGroupLayersValues)
        {
            if (group.CanDropFrom(board, colNo))
                colors |= group.CubeColors;
        }
        return colors;
    }

    /// <summary>The cubes among the groups' items and in the queues.</summary>
    public HashSet<BlockType> GetNormalBlockTypes() =>
    [
        .. mGroupLayersValues.SelectMany(group => group.GetGroupObjects(), (_, item) => item.mType)
            .Concat(QueuedTypes)
            .Where(type => type.IsSolidColorBlockType()),
    ];

    private static BlockGroup?[] FindPickedGroups(IEnumerable<BlockGroup> groups)
    {
        var picked = new BlockGroup?[BlockType.Group10 - BlockType.Group1 + 1];
        for (int i = 0; i < picked.Length; i++)
            picked[i] = groups.FirstOrDefault(group => group.IsBlockGroup(BlockType.Group1 + i));
        return picked;
    }

    private BlockGroup? GroupPickedBy(BlockType placeholder) => mPickedGroups[placeholder - BlockType.Group1];

    private BlockGroupObject? GetNextDefinedItemForColumn(Board board, Queue<BlockType> queue)
    {
        BlockType type = queue.Dequeue();
        return type.IsGroup() && GroupPickedBy(type) is { } named
            ? named.GetRandomItem(board)
            : new BlockGroupObject(type, QueueGroupName, Min: int.MinValue);
    }

    private BlockGroup? ChooseGroup(Board board, int colNo)
    {
        mDropableGroups.Clear();
        mDropableGroupsWeights.Clear();
        foreach (BlockGroup group in mGroupLayersValues)
        {
            if (!group.CanDropFrom(board, colNo))
                continue;
            mDropableGroups.Add(group);
            mDropableGroupsWeights.Add(group.mDropRatio);
        }

        return mDropableGroups.Count switch
        {
            0 => null,
            1 => mDropableGroups[0],
            _ => mDropableGroups[BlockRandom.ChooseWithChance(mDropableGroupsWeights)],
        };
    }
}

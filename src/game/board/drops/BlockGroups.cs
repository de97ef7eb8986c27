namespace Grelvo.Boards;

/// <summary>Decides what enters a column next: its queue first, then one of the level's drop groups.</summary>
/// <param name="columnQueues">By column, the types that drop before anything else; null for no queue.</param>
public sealed class BlockGroups(IEnumerable<BlockGroup> groups, Queue<BlockType>?[] columnQueues)
{
    private const string QueueGroupName = "defined";

    private readonly BlockGroup[] mGroupLayersValues = [.. groups];
    private readonly Queue<BlockType>?[] mDefinedItemsByColumn = columnQueues;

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

    /// <summary>Whether a refill may bring a cube: a group that drops holds one, or a queue does.</summary>
    public bool MayDropCubes()
    {
        foreach (BlockGroup group in mGroupLayersValues)
        {
            if (!group.CanBeUsedForDrops)
                continue;
            foreach (BlockGroupObject item in group.GetGroupObjects())
            {
                if (item.mType.IsSolidColorBlockType())
                    return true;
            }
        }
        foreach (Queue<BlockType>? queue in mDefinedItemsByColumn)
        {
            foreach (BlockType queued in queue ?? [])
            {
                if (queued.IsSolidColorBlockType())
                    return true;
            }
        }
        return false;
    }

    /// <summary>The cubes among the groups' items and in the queues.</summary>
    public HashSet<BlockType> GetNormalBlockTypes() =>
    [
        .. mGroupLayersValues.SelectMany(group => group.GetGroupObjects(), (_, item) => item.mType)
            .Concat(QueuedTypes)
            .Where(type => type.IsSolidColorBlockType()),
    ];

    private BlockGroupObject? GetNextDefinedItemForColumn(Board board, Queue<BlockType> queue)
    {
        BlockType type = queue.Dequeue();
        return type.IsGroup() && Array.Find(mGroupLayersValues, group => group.IsBlockGroup(type)) is { } named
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

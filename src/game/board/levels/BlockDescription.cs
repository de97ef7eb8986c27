namespace Grelvo.Boards;

/// <summary>What to create in a cell: a type, a lawnmower's facing in degrees and a cactus's layers.</summary>
public readonly record struct BlockDescription(BlockType mType, int mDegree = 0, int mLayerCount = 1)
{
    /// <summary>False only for the default value, which a cell has until it is set up.</summary>
    public bool mReady { get; } = true;
}

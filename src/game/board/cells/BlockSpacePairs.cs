namespace Grelvo.Boards;

/// <summary>A step from one cell to another.</summary>
public readonly record struct BlockSpacePairs(BlockSpace FromCell, BlockSpace ToCell);

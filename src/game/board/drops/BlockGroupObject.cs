namespace Grelvo.Boards;

/// <summary>One thing that a drop group can drop.</summary>
/// <param name="Max">The most that drop in one turn.</param>
/// <param name="Min">How many drop in each turn before the group makes any weighted pick.</param>
/// <param name="YPositionInTileSet">The object's y in the level file, by which "group1" is sorted.</param>
public sealed record BlockGroupObject(
    BlockType mType,
    string mBlockGroupName,
    int mWeight = BlockGroupObject.DefaultWeight,
    int Max = int.MaxValue,
    int Min = 0,
    IReadOnlyList<BlockType>? mColors = null,
    bool mIsColorsOrdered = false,
    int YPositionInTileSet = 0)
{
    public const int DefaultWeight = 100;
}

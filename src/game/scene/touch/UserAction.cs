using Grelvo.Boards;

namespace Grelvo.Scene;

/// <summary>What a finger did on the board.</summary>
public readonly record struct UserAction(BlockSpace? mTappedBlockSpace, int mUserActionType)
{
    public const int None = 0;
    public const int BlockHit = 1;
    public const int BlockOver = 2;
    public const int Empty = 7;

    public static UserAction NoUserAction { get; } = new(null, None);
    public static UserAction EmptyUserAction { get; } = new(null, Empty);

    /// <summary>The cell that was tapped, or null when the action is no tap on a cell.</summary>
    public BlockSpace? HitCell => mUserActionType == BlockHit ? mTappedBlockSpace : null;
}

namespace Grelvo.Boards;

/// <summary>The goal and the counter of each toy.</summary>
public static class ToyGoalExtension
{
    public static CollectGoal AsToyGoal(this BlockType type) =>
        type.IsToy() ? CollectGoal.ToyGoal1 + (byte)(type - BlockType.Toy1) : CollectGoal.None;

    public static BoardUsedGoal AsToyBoardUsedGoal(this BlockType type) =>
        BoardUsedGoal.ToyBlock1 + (type.IsToy() ? type - BlockType.Toy1 : 0);
}

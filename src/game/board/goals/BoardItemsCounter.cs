namespace Grelvo.Boards;

/// <summary>
/// How much of each goal a board has collected. These count at the explosion and decide the win; the goal slots
/// follow when the flights land.
/// </summary>
public sealed class BoardItemsCounter
{
    private readonly int[] mUsedGoalsOnGrid = new int[(int)BoardUsedGoal.ArrayCount];

    public void IncreaseGoalCount(BoardUsedGoal index) => mUsedGoalsOnGrid[(int)index]++;

    /// <summary>
    /// The any-colour balloon goal has a counter of its own too: the balloons it counts are not in their colour's
    /// counter, so none counts for two goals.
    /// </summary>
    public int GetUsedGoalsCount(BoardUsedGoal index) => mUsedGoalsOnGrid[(int)index];
}

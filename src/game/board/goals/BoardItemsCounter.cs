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
    /// A counter; the any-colour balloon goal's is the sum of the six balloon colours', so a balloon of one colour counts
    /// for its colour's goal and for the any-colour goal alike.
    /// </summary>
    public int GetUsedGoalsCount(BoardUsedGoal index)
    {
        if (index != BoardUsedGoal.ColoredBalloon)
            return mUsedGoalsOnGrid[(int)index];

        int sum = 0;
        for (BoardUsedGoal color = BoardUsedGoal.YellowBalloonBlock; color <= BoardUsedGoal.OrangeBalloonBlock; color++)
            sum += mUsedGoalsOnGrid[(int)color];
        return sum;
    }
}

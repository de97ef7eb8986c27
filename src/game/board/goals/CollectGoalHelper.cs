namespace Grelvo.Boards;

/// <summary>Tracks which of a level's goals are still open.</summary>
public sealed class CollectGoalHelper(Board board)
{
    private readonly List<CollectGoal> mCollectGoalsDic = [.. board.mCurrentLevel.mCollectGoalsDic.Keys];

    public static int GetLeftCountForGoal(Board board, CollectGoal goal)
    {
        int target = board.mCurrentLevel.GetGoalCount(goal);
        int collected = board.CurrentBoardItemsCounter.GetUsedGoalsCount(goal.AsBoardUsedGoal());
        return collected < target ? target - collected : 0;
    }

    /// <summary>Whether every goal is reached. Only ice, whose target grows as it spreads, can open again.</summary>
    public bool IsCollectGoalsReached()
    {
        for (int i = mCollectGoalsDic.Count - 1; i >= 0; i--)
        {
            CollectGoal goal = mCollectGoalsDic[i];
            if (GetLeftCountForGoal(board, goal) > 0)
                return false;
            if (goal != CollectGoal.Ice)
                mCollectGoalsDic.RemoveAt(i);
        }
        return true;
    }
}

using Grelvo.Boards;

namespace Grelvo.Scene;

/// <summary>Keeps the level screen's move counter in step with the board.</summary>
public sealed class MoveIncreasedAnimation(LevelManager levelManager)
{
    public void OnMoveIncreased(int movesPerformed, int movesBought)
    {
        if (levelManager.mCurrentLevel is { } level)
            BoardUiPuzzle.DropMovesLeft(Math.Max(0, level.MoveGoal + movesBought - movesPerformed), level.MoveGoal);
    }
}

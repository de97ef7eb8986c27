using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Items;

/// <summary>The base of tests that hit one kind of item in every way that a player can.</summary>
public abstract class ItemTest : LevelTest
{
    /// <summary>What a pair of cubes, a rocket and a bomb score by themselves.</summary>
    protected const int PairScore = 40, RocketScore = 200, BombScore = 350;

    protected static string? SpriteAt(int x, int y) =>
        (Cell(x, y).CurrentBlock as SpriteBaseItem)?.CurrentSpriteRenderer.Sprite?.Name.Split('/')[^1];

    /// <summary>Hits a cell as a special item with this id does, and lets a frame pass.</summary>
    protected void Strike(int x, int y, long id = 1000, ExplodeReason reason = ExplodeReason.None)
    {
        AbstractBlock item = Cell(x, y).CurrentBlock!;
        item.mExplodedByReason = reason;
        item.InformToBeExplodedBySpecialItem(id, Direction.None);
        Board.ExplodeCell(Cell(x, y));
        RunFrames();
    }

    protected void Move(int x, int y)
    {
        Tap(x, y);
        Settle();
    }

    /// <summary>Uses a booster, and waits for the board to come to rest.</summary>
    protected void Boost(string booster, int x, int y)
    {
        UseBooster(booster, x, y);
        RunUntil(() => Board.mTapIsUserInteractionEnabled);
        Settle();
    }

    /// <summary>Uses the booster on a cell or, without one, plays the cell to its left.</summary>
    protected void Hit(int x, int y, string? booster)
    {
        if (booster == null)
            Move(x - 1, y);
        else
            Boost(booster, x, y);
    }

    /// <summary>Checks the board's count of a goal, and that the goal's slot has followed it.</summary>
    protected static void AssertCollected(int count, CollectGoal goal)
    {
        Assert.Equal(count, Collected(goal));
        Assert.Equal(
            CollectGoalHelper.GetLeftCountForGoal(Board, goal),
            LevelManager.mInstance!.mGoalsBoard!.GetGoalUi(goal)!.mCountLeft);
    }
}

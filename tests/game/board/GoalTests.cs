using Grelvo.Boards;
using Grelvo.Scene;
using static Grelvo.Boards.CollectGoal;

namespace Grelvo.Tests.Boards;

public class GoalTests
{
    [Fact]
    public void EveryGoalHasACounterOfItsOwn()
    {
        BoardUsedGoal[] counters = [.. Enum.GetValues<CollectGoal>().Select(goal => goal.AsBoardUsedGoal())];
        Assert.Distinct(counters);
        Assert.DoesNotContain(BoardUsedGoal.SolidColorBlock, counters);
    }

    [Fact]
    public void TheAnyColourBalloonGoalTakesEveryColourUpToItsTarget()
    {
        Board board = LevelWith((ColoredBalloon, 2)).CurrentBoard;
        List<CollectGoal> counted = [];
        board.OnCollectGoalInstantly += counted.Add;

        foreach (CollectGoal goal in new[] { RedBalloon, Balloon, None, OrangeBalloon, YellowBalloon })
            board.CollectIfNeeded(goal);

        Assert.Equal([ColoredBalloon, ColoredBalloon], counted);
        Assert.True(new CollectGoalHelper(board).IsCollectGoalsReached());
    }

    [Fact]
    public void OnlyIceOpensAgainWhenItsTargetGrows()
    {
        Level level = LevelWith((Waffle, 1), (Ice, 0));
        var goals = new CollectGoalHelper(level.CurrentBoard);
        Assert.False(goals.IsCollectGoalsReached());

        level.CurrentBoard.CollectIfNeeded(Waffle);
        Assert.True(goals.IsCollectGoalsReached());

        level.mCollectGoalsDic[Waffle]++;
        Assert.True(goals.IsCollectGoalsReached());
        level.mCollectGoalsDic[Ice]++;
        Assert.False(goals.IsCollectGoalsReached());
    }

    [Theory]
    [InlineData(new[] { RedCube, Waffle, Piggy }, true, new[] { Waffle, Piggy, RedCube })]
    [InlineData(new[] { RedCube, Bomb, Rotor, JailCage, Waffle }, true, new[] { Waffle, JailCage, Rotor, Bomb })]
    [InlineData(new[] { GreenCube, Bomb, BlueCube, Vase, Ice }, false, new[] { Vase, Ice, GreenCube, BlueCube })]
    public void SlotsShowOverlaysThenItemsThenCubes(CollectGoal[] goals, bool withSpecials, CollectGoal[] shown) =>
        Assert.Equal(shown, GoalHelper.GetShownGoals(LevelWith([.. goals.Select(goal => (goal, 1))]), withSpecials));

    private static Level LevelWith(params (CollectGoal Goal, int Target)[] goals)
    {
        var level = new Level();
        foreach ((CollectGoal goal, int target) in goals)
            level.mCollectGoalsDic[goal] = target;
        return level;
    }
}

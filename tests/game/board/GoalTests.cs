/*
 * Checks how a board counts collected goals, when it calls them reached, and which of them are
 * shown. Most tests build a bare level from goal and target pairs with LevelWith, feed goals to
 * CollectIfNeeded and record what OnCollectGoalInstantly raises, so the recorded list is the
 * measure of what counted. CollectGoalHelper then tells from the same board whether the targets
 * are met.
 */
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

        // Five calls against a target of 2 may raise the event just twice, so a call that comes
        // after the target is met, or that does not feed this goal, must leave no trace.
        foreach (CollectGoal goal in new[] { RedBalloon, Balloon, None, OrangeBalloon, YellowBalloon })
            board.CollectIfNeeded(goal);

        Assert.Equal([ColoredBalloon, ColoredBalloon], counted);
        Assert.True(new CollectGoalHelper(board).IsCollectGoalsReached());
    }

    /// <summary>
    /// A balloon of one colour counts for its colour's goal and for the any-colour goal at once, whatever the order of
    /// the pops, and still counts for either while that one needs it.
    /// </summary>
    [Theory]
    [InlineData(5, 5, "YYYYY", "CY CY CY CY CY", 0, 0)]
    [InlineData(2, 2, "YRY", "CY C Y", 0, 0)]
    [InlineData(2, 2, "RYY", "C CY Y", 0, 0)]
    [InlineData(1, 2, "RYY", "C Y Y", 0, 0)]
    [InlineData(3, 1, "YYR", "CY C C", 0, 0)]
    [InlineData(1, 1, "YYO", "CY - -", 0, 0)]
    [InlineData(4, 3, "OY", "C CY", 2, 2)]
    public void ABalloonOfOneColourCountsForBothBalloonGoals(
        int anyColour, int yellow, string pops, string slots, int anyColourLeft, int yellowLeft)
    {
        Board board = LevelWith((ColoredBalloon, anyColour), (YellowBalloon, yellow)).CurrentBoard;
        List<CollectGoal> counted = [];
        board.OnCollectGoalInstantly += counted.Add;

        List<string> shown = [];
        // With targets 2 and 2, "YRY" runs so: the first Y counts for both goals (CY), R fills the
        // any-colour goal (C), and the last Y finds only the yellow goal open (Y).
        foreach (char pop in pops)
        {
            counted.Clear();
            board.CollectIfNeeded(pop switch { 'Y' => YellowBalloon, 'R' => RedBalloon, _ => OrangeBalloon });
            // The letters follow the order of the events, so "CY" also requires the any-colour
            // goal to be raised before the yellow one. A pop that raises nothing shows as "-".
            shown.Add(counted is [] ? "-" : string.Concat(counted.Select(goal => goal == YellowBalloon ? 'Y' : 'C')));
        }

        Assert.Equal(slots, string.Join(' ', shown));
        Assert.Equal((anyColourLeft, yellowLeft), (Left(ColoredBalloon), Left(YellowBalloon)));
        Assert.Equal(anyColourLeft + yellowLeft == 0, new CollectGoalHelper(board).IsCollectGoalsReached());

        int Left(CollectGoal goal) => CollectGoalHelper.GetLeftCountForGoal(board, goal);
    }

    /// <summary>
    /// Balloons of two colours, each with a goal, beside the any-colour goal: whatever the order of the pops, every goal
    /// is reached, and each slot is counted down exactly its target, never past it.
    /// </summary>
    [Theory]
    [InlineData("YYRR")]
    [InlineData("RYRY")]
    [InlineData("RRRYY")]
    [InlineData("YRRRY")]
    [InlineData("OYYRR")]
    [InlineData("OOOYYRR")]
    public void BalloonsOfTwoColoursMeetTheirGoalsAndTheAnyColourGoalInAnyOrder(string pops)
    {
        CollectGoal[] goals = [ColoredBalloon, YellowBalloon, RedBalloon];
        Board board = LevelWith((ColoredBalloon, 3), (YellowBalloon, 2), (RedBalloon, 2)).CurrentBoard;
        List<CollectGoal> counted = [];
        board.OnCollectGoalInstantly += counted.Add;

        foreach (char pop in pops)
            board.CollectIfNeeded(pop switch { 'Y' => YellowBalloon, 'R' => RedBalloon, _ => OrangeBalloon });

        Assert.True(new CollectGoalHelper(board).IsCollectGoalsReached());
        // In "OOOYYRR" the orange pops use up the any-colour target of 3, yet the two yellow and
        // two red ones must still count for their own goals.
        Assert.Equal([3, 2, 2], goals.Select(goal => counted.Count(slot => slot == goal)));
    }

    [Fact]
    public void TheAnyColourBalloonCountIsTheSumOfTheColours()
    {
        var counter = new BoardItemsCounter();
        // One of the first colour, two of the third and three of the sixth make 6. The loop below
        // relies on the six colour counters following one another in the enum.
        int[] counts = [1, 0, 2, 0, 0, 3];
        for (int color = 0; color < counts.Length; color++)
        {
            for (int i = 0; i < counts[color]; i++)
                counter.IncreaseGoalCount(BoardUsedGoal.YellowBalloonBlock + color);
        }
        // These five go to the any-colour counter itself and must not enter the sum: the answer is
        // 6, not 11.
        for (int i = 0; i < 5; i++)
            counter.IncreaseGoalCount(BoardUsedGoal.ColoredBalloon);

        Assert.Equal(6, counter.GetUsedGoalsCount(BoardUsedGoal.ColoredBalloon));
    }

    [Fact]
    public void OnlyIceOpensAgainWhenItsTargetGrows()
    {
        Level level = LevelWith((Waffle, 1), (Ice, 0));
        var goals = new CollectGoalHelper(level.CurrentBoard);
        Assert.False(goals.IsCollectGoalsReached());

        level.CurrentBoard.CollectIfNeeded(Waffle);
        Assert.True(goals.IsCollectGoalsReached());

        // Raising the waffle target from 1 to 2 after it was met leaves the goal closed, whereas
        // the ice target going from 0 to 1 opens it again.
        level.mCollectGoalsDic[Waffle]++;
        Assert.True(goals.IsCollectGoalsReached());
        level.mCollectGoalsDic[Ice]++;
        Assert.False(goals.IsCollectGoalsReached());
    }

    /// <summary>
    /// The second row gives five goals and shows four: the cube ranks last and drops out. The third
    /// asks without specials, so Bomb goes and both cubes fit.
    /// </summary>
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

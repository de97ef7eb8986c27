/*
 * Checks which item a level's block groups hand out when a column needs a refill. Each test
 * sketches a level, draws from it through Take, and compares the types with the expected shares,
 * caps, conditions or queue. Drawing places nothing on the board, but it does use up the caps of
 * the turn and the level, so the order of draws matters. TriggerMoveIncrease begins the next turn.
 */
using Grelvo.Boards;
using static Grelvo.Boards.BlockType;

namespace Grelvo.Tests.Boards;

public class DropGroupTests : EngineTest
{
    private const string Drops = "useForDrop=yes";

    /// <summary>
    /// The test framework builds a new instance for each test case, so each one starts from the
    /// same random sequence and the ranges below hold on every run.
    /// </summary>
    public DropGroupTests() => BlockRandom.RandomSeedInit(1);

    [Fact]
    public void RefillsHalveTheWeightOfEverythingButCubesAndStartPicksDoNot()
    {
        Level level = OneCell().Drops("R*").ToLevel();
        BlockGroup group = level.CurrentBlockGroups.ToList().Single();

        // The bomb's weight is half the cube's here: 0.5 of 1.5 is a third, or about 1000 of 3000.
        // For start picks the weights are equal, which gives about 1500.
        Assert.InRange(Take(level, 3000).Count(type => type == Bomb), 900, 1100);
        Assert.InRange(Enumerable.Range(0, 3000).Count(_ => group.GetRandomItemForStart()!.mType == Bomb), 1400, 1600);
    }

    [Fact]
    public void GroupsAreChosenByRatioAmongThoseThatMayDrop()
    {
        Level level = OneCell()
            .Group("group1", "R", Drops).Group("group2", "B", Drops, "ratio=3").Group("group3", "G", "ratio=50")
            .ToLevel();

        BlockType?[] drops = Take(level, 2000);
        // Ratio 3 against the default 1 is three quarters, or 1500 of 2000. The group with ratio
        // 50 is not marked for drops and takes no part.
        Assert.InRange(drops.Count(type => type == SolidColor3), 1420, 1580);
        Assert.DoesNotContain(SolidColor4, drops);
    }

    /// <summary>
    /// The first two caps, whether on the group or on its items, are renewed each turn; dropAmount
    /// holds for the whole level. A minimum comes on top of it: 2 + 3 = 5 in the first turn, then
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("R", "generatePerTurn=2", 2, 2)]
    [InlineData("R+max=1 B+max=2", "ratio=1", 3, 3)]
    [InlineData("R", "dropAmount=3", 3, 0)]
    [InlineData("R+min=2", "dropAmount=3", 5, 0)]
    public void CapsHoldForATurnOrForTheLevel(string items, string cap, int firstTurn, int laterTurns)
    {
        Level level = OneCell().Group("group1", items, Drops, cap).ToLevel();
        Assert.Equal(firstTurn, CountDrops(level));

        level.CurrentBoard.TriggerMoveIncrease();
        Assert.Equal(laterTurns, CountDrops(level));

        // A booster starts a turn without counting a move.
        level.ResetTurnDataForBlockGroups();
        Assert.Equal(laterTurns, CountDrops(level));
    }

    [Fact]
    public void AMinimumIsGivenFirstInEveryTurn()
    {
        // With ratio 0 the bomb cannot win a draw by weight, so it can come only through its
        // minimum.
        Level level = OneCell().Drops("R *+min=1+ratio=0").ToLevel();
        for (int turn = 0; turn < 2; turn++)
        {
            Assert.Equal([Bomb, SolidColor2, SolidColor2], Take(level, 3));
            level.CurrentBoard.TriggerMoveIncrease();
        }
    }

    [Fact]
    public void ToysDropOnlyWhileTheirGoalIsOpen()
    {
        Assert.Equal(0, CountDrops(OneCell().Drops("61").ToLevel()));

        // Beside other items, a toy or a big doll that no goal asks for is never picked either.
        Assert.All(Take(OneCell().Drops("R 61 51").ToLevel(), 50), type => Assert.Equal(SolidColor2, type));

        // Alone in its group or beside a cube, the toy must obey its goal the same way.
        Level alone = OneCell().With("doll1Goal", 1).Drops("61").ToLevel();
        Level mixed = OneCell().With("doll1Goal", 1).Drops("R 61").ToLevel();
        foreach (Level level in new[] { alone, mixed })
        {
            Assert.Contains(Toy3, Take(level, 50));
            // One toy meets the goal of 1, and from here on the group must hold it back.
            level.CurrentBoard.CollectIfNeeded(CollectGoal.ToyGoal3);
            Assert.DoesNotContain(Toy3, Take(level, 50));
        }
    }

    [Fact]
    public void ToysOnTheBoardCountTowardsTheirGoalFromTheirCellUntilTheyLeaveIt()
    {
        // Tile 63 is the toy of the first doll goal.
        Board board = BareItem.Populate(new LevelSketch("63 63 . R").With("doll3Goal", 3).Drops("63"));
        BlockSpaceGrid grid = board.CurrentBlockSpaceGrid;
        Level level = board.mCurrentLevel;
        // Two toys lie on the board against a goal of three, so one more may drop.
        Assert.Equal((2, Toy1), (grid.CountSpecificToyOnBoard(Toy1), Take(level, 1)[0]));

        // A fall, and a toy that takes the place of a cube, leave the count as it was until a third toy comes in.
        grid[2, 0].CurrentBlock = grid[1, 0].CurrentBlock;
        // Cell 3 held the red cube, which the toy pushes out.
        grid[3, 0].CurrentBlock = grid[0, 0].CurrentBlock;
        Assert.Equal(2, grid.CountSpecificToyOnBoard(Toy1));
        // The toy comes from another board and enters through the item's own property, the other
        // way to join a cell and block.
        BareItem.Populate(new LevelSketch("63")).CurrentBlockSpaceGrid[0, 0].CurrentBlock!.CurrentBlockSpace = grid[0, 0];
        Assert.Equal((3, 0), (grid.CountSpecificToyOnBoard(Toy1), CountDrops(level)));

        // A toy collected is counted by its goal instead; one that leaves uncounted makes room for another.
        board.CollectIfNeeded(CollectGoal.ToyGoal1);
        grid[0, 0].CurrentBlock = null;
        // One collected and two on the board still make three, so nothing drops.
        Assert.Equal((2, 0), (grid.CountSpecificToyOnBoard(Toy1), CountDrops(level)));
        grid[3, 0].CurrentBlock!.CurrentBlockSpace = null;
        // One collected and one on the board leave room for one more toy.
        Assert.Equal((1, Toy1), (grid.CountSpecificToyOnBoard(Toy1), Take(level, 1)[0]));
        Assert.Equal(0, grid.CountSpecificToyOnBoard(SolidColor2));
    }

    /// <summary>
    /// With five moves, made and left add up to 5. In the first row made &gt; 1 and left &gt;= 2
    /// hold together after 2 and 3 moves, hence ..xx.. with one sign for 0 to 5 moves made. Names
    /// ignore case, and in the last row conditions that cannot be understood leave the group open.
    /// </summary>
    [Theory]
    [InlineData("and", "countOfMovesMade>1", " COUNTOFMOVESLEFT >= 2 ", "..xx..")]
    [InlineData("or", "countofmovesmade = 0", "countofmovesleft<2", "x...xx")]
    [InlineData("and", "countofmovesmade != 1", "countofmovesmade <= 2", "x.x...")]
    [InlineData("or", "whenever", "you like", "xxxxxx")]
    public void ConditionsOnTheMovesOpenAndCloseAGroup(string op, string first, string second, string dropsByMove)
    {
        Level level = OneCell().With("maxMoves", 5)
            .Group("group1", "R", Drops, $"conditionOperator={op}", $"condition1={first}", $"condition2={second}")
            .ToLevel();

        string seen = "";
        for (int move = 0; move <= 5; move++, level.CurrentBoard.TriggerMoveIncrease())
            seen += Take(level, 1)[0] == null ? '.' : 'x';
        Assert.Equal(dropsByMove, seen);
    }

    [Fact]
    public void AColumnsQueueHoldsWhatStandsAboveItsHighestArrowAndDropsFirst()
    {
        // In column 0 the highest 202 is in the fourth row. Above it G, # and 91 are queued; the P
        // below it is not.
        Level level = new LevelSketch("91 R", "# R", "G R", "202 R", "P R", "202 R")
            .Drops("Y").Group("group2", "B").ToLevel();
        Assert.All(TakeLog(LogLevel.Error), line => Assert.Matches("FallArrow|: 202$", line));

        // Column 1 has no arrow, so its reds are no queue and it draws from the drop group at
        // once.
        Assert.Equal([SolidColor1], Take(level, 1, column: 1));
        // The queue empties from the bottom: first G, then 91, which comes out as the B of group2,
        // while # yields nothing. After that the drop group supplies yellow.
        Assert.Equal([SolidColor4, SolidColor3, SolidColor1], Take(level, 3));
    }

    private static LevelSketch OneCell() => new(".");

    /// <summary>
    /// Ten draws are more than any cap tested here allows, so the count shows the cap itself.
    /// </summary>
    private static int CountDrops(Level level) => Take(level, 10).Count(type => type != null);

    /// <summary>
    /// A null stands for a draw in which no group had anything to give.
    /// </summary>
    private static BlockType?[] Take(Level level, int count, int column = 0) =>
    [
        .. Enumerable.Range(0, count)
            .Select(_ => level.CurrentBlockGroups.GetItemForColumn(level.CurrentBoard, column)?.mType),
    ];
}

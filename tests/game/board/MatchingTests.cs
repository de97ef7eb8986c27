/*
 * Pins the rules of a tap on small boards written as text: which cells form a group, what it makes
 * and scores, and how moves, goals and hints follow. Deal turns rows into a populated board
 * through BareItem, GroupAt asks that board for the group at a cell, and Places writes cells in
 * the order they were found. Tests that need a move limit or goals build the LevelSketch
 * themselves and tap through UserPerfomedTouchOnCell. Sketch rows run from top to bottom, so the
 * last row is y 0.
 */
using Grelvo.Boards;
using Grelvo.Core;
using static Grelvo.Boards.GeneratedSpecialItemType;

namespace Grelvo.Tests.Boards;

public class MatchingTests : EngineTest
{
    /// <summary>
    /// A jailed cube stops the flood: from 0,0 in "R R R+jail R R R" two cubes are reached, and a
    /// start on a jailed cube gives a group of size 0 instead of null. Gaps and "#" split a row
    /// too, so "RRRRR.RRR" counts 5.
    /// </summary>
    [Theory]
    [InlineData("RBRRRRRRR", 1, None)]
    [InlineData("RRRRB.#RR", 4, None)]
    [InlineData("RRRRR.RRR", 5, Rotor)]
    [InlineData("RRRRRR#RR", 6, Rotor)]
    [InlineData("RRRRRRR*R", 7, Bomb)]
    [InlineData("RRRRRRRRB", 8, Bomb)]
    [InlineData("RRRRRRRRR", 9, Puzzle)]
    [InlineData("R R R+jail R R R", 2, None)]
    [InlineData("R+jail R R", 0, None)]
    public void TheSizeOfACubeGroupDecidesWhatItMakes(string row, int size, GeneratedSpecialItemType made)
    {
        MatchGroup group = GroupAt(Deal(row), 0, 0);
        Assert.Equal((size, size >= 2, made), (group.mSize, group.mCanMatchExplode, group.mSpecialItemType));
        Assert.Equal(20 * size, group.mScore);
    }

    /// <summary>
    /// In "-|*" the bomb outranks the second rotor. In the last row the jailed bomb still counts,
    /// but the flood does not pass through it; if it did, r would turn the result into a puzzle
    /// combination.
    /// </summary>
    [Theory]
    [InlineData("-R*", None)]
    [InlineData("-|", RotorRotorCombo)]
    [InlineData("-|*", RotorBombCombo)]
    [InlineData("-**", BombBombCombo)]
    [InlineData("--r", PuzzleRotorCombo)]
    [InlineData("-r**", PuzzleBombCombo)]
    [InlineData("*r-b", PuzzlePuzzleCombo)]
    [InlineData("- *+jail r", RotorBombCombo)]
    public void TheStrongestTwoOfTouchingSpecialItemsCombine(string row, GeneratedSpecialItemType combination) =>
        Assert.Equal(combination, GroupAt(Deal(row), 0, 0).mComboType);

    [Fact]
    public void FloodsGoDepthFirstWhichDecidesTheFirstWindBall()
    {
        // From 1,1 the walk goes up to 1,2 and on to g at 2,2 before it comes back for y at 1,0
        // and r at 0,1. A breadth-first walk would meet y first and so pick another wind ball.
        Board board = Deal("R-g", "r*R", "RyR");
        MatchGroup group = GroupAt(board, 1, 1);

        Assert.Equal("1,1 1,2 2,2 1,0 0,1", Places(group.mMatchedCells));
        Assert.Equal(BlockType.WindBall4, group.GetFirstWindBall()!.AsBlockType());
    }

    [Fact]
    public void AFallingCubeSplitsATappedGroupButNotAHintedOne()
    {
        Board board = Deal("RRRRR");
        board.CurrentBlockSpaceGrid[2, 0].CurrentBlock!.mIsFalling = true;
        Assert.Equal(2, GroupAt(board, 0, 0).mSize);

        SharedList<MatchGroup> groups = SharedList<MatchGroup>.GetList();
        // Unlike GetMatch, this search joins cubes across the falling one, so all five form one
        // group, and mLeastOneAtFalling tells the caller about it.
        board.mMatchCalculator.PopulateAllMatches(groups);
        Assert.Equal((1, 5, true), (groups.Count, groups[0].mSize, groups[0].mLeastOneAtFalling));
    }

    [Fact]
    public void TheFirstOfTheLargestGroupsIsSuggestedWhileMovesAreLeft()
    {
        // B and G both have three touching cubes, so the tie goes to B, whose cell 1,1 is met
        // first.
        Board board = BareItem.Populate(new LevelSketch("YBGG", "RBBG", "RYPP").With("maxMoves", 1));
        List<string> suggested = [];
        board.OnSuggestMoveBlocks += cells => suggested.Add(Places(cells));

        board.SuggestTap();
        // Uses up the single move, which is why the second SuggestTap adds nothing to the list.
        board.TriggerMoveIncrease();
        board.SuggestTap();
        Assert.Equal(["1,1 1,2 2,1"], suggested);
    }

    [Fact]
    public void AMoveIsCountedFirstAndScoresItsNeighbourHitsInOneEvent()
    {
        Board board = BareItem.Populate(new LevelSketch("R+jail2 34 34", "R R+waffle 34", "R 34 B")
            .With("redcube", 2).With("woodbox", 9));
        BlockSpaceGrid grid = board.CurrentBlockSpaceGrid;
        List<string> events = [];
        board.OnMoveIncreasedEvents += (made, _) => events.Add($"move {made}");
        board.OnCollectGoalInstantly += goal => events.Add($"{goal}");
        board.OnRaiseScoreEvents += points => events.Add($"score {points}");
        board.OnIceSpreadEvents += () => events.Add("ice");

        board.UserPerfomedTouchOnCell(grid[0, 0]);

        // The three freed cubes give 60 of the 81 points and the neighbour hits the rest, all
        // raised together after the goals.
        Assert.Equal(["move 1", "WoodLego", "WoodLego", "WoodLego", "score 81", "ice"], events);
        // The order matters here: WalkOnExistings goes column by column, each from the bottom up.
        // The wood at 2,2 survives because it touches no cell of the group.
        Assert.Equal([grid[0, 2], grid[2, 0], grid[2, 2]], grid.WalkOnExistings().Where(cell => cell.HasBlock()));
        Assert.Equal((1, 0), (grid[0, 2].mJailLayerCount, grid[1, 1].mWaffleLayerCount));
        // Three red cubes go, but the count stops at the goal of 2.
        Assert.Equal(2, board.CurrentBoardItemsCounter.GetUsedGoalsCount(BoardUsedGoal.RedCubeBlock));
    }

    [Fact]
    public void RefusedTapsCostNothing()
    {
        Board board = BareItem.Populate(new LevelSketch("BRR.#GG").With("maxMoves", 1));
        BlockSpaceGrid grid = board.CurrentBlockSpaceGrid;
        foreach (int x in new[] { 0, 3, 4 })
            board.UserPerfomedTouchOnCell(grid[x, 0]);
        // The lone cube notes a wrong move; the gap and the "#" cell are ignored without an error.
        Assert.Equal((0, 1), (board.mMovesPerformed, ((BareItem)grid[0, 0].CurrentBlock!).WrongMoves));

        board.UserPerfomedTouchOnCell(grid[1, 0]);
        board.UserPerfomedTouchOnCell(grid[5, 0]);
        // With no moves left the tap is dropped before the item hears of it, so WrongMoves stays
        // 0.
        Assert.Equal((1, 0), (board.mMovesPerformed, ((BareItem)grid[5, 0].CurrentBlock!).WrongMoves));

        board.TriggerMoveBought(1);
        board.UserPerfomedTouchOnCell(grid[5, 0]);
        // Two pairs at 40 points each: the first tap on G, made without a move, scored nothing.
        Assert.Equal(80, board.mScore);
    }

    [Fact]
    public void CellsAndItemsStayLinkedWhicheverSideIsWritten()
    {
        BlockSpaceGrid grid = Deal("RB.").CurrentBlockSpaceGrid;
        var red = (BareItem)grid[0, 0].CurrentBlock!;
        var blue = (BareItem)grid[1, 0].CurrentBlock!;

        // Writing one side has to mend three links: red leaves its old cell, red points to the new
        // one, and blue loses its cell.
        grid[1, 0].CurrentBlock = red;
        Assert.Equal((null, grid[1, 0]), (grid[0, 0].CurrentBlock, red.CurrentBlockSpace));
        Assert.Null(blue.CurrentBlockSpace);

        red.CurrentBlockSpace = grid[2, 0];
        Assert.Equal((null, red), (grid[1, 0].CurrentBlock, grid[2, 0].CurrentBlock));
    }

    [Theory]
    [InlineData(4, 4, new[] { 8, 12, 16, 24, 16, 4 })]
    [InlineData(0, 0, new[] { 3, 4, 5, 7, 10, 11, 11, 12, 9, 8 })]
    public void TheRingsCoverEveryOtherCellOnce(int x, int y, int[] sizes)
    {
        BlockSpaceGrid grid = Deal([.. Enumerable.Repeat("....#....", 9)]).CurrentBlockSpaceGrid;
        OrderedDictionary<int, HashSet<BlockSpace>> rings = CircleExplosionHelper.Calculate(grid, grid[x, y]);

        Assert.Equal(sizes, rings.Values.Select(ring => ring.Count));
        // The 9 by 9 grid has 81 cells less the centre. The sizes also add up to 80, so no cell
        // lies in two rings, and the "#" column is counted too.
        Assert.Equal(80, rings.Values.SelectMany(ring => ring).Distinct().Count());
    }

    [Fact]
    public void AGroupThatIsReturnedTwiceIsHandedOutOnce()
    {
        BlockSpace cell = BareItem.Populate(new LevelSketch("RR")).CurrentBlockSpaceGrid[0, 0];

        // This empties the pool, which then has room for both returns.
        MatchGroup[] groups = [.. Enumerable.Range(0, MatchGroup.Capacity).Select(_ => MatchGroup.Create(cell))];
        MatchGroup.GreenRecycleToPool(groups[0]);
        MatchGroup.GreenRecycleToPool(groups[0]);
        // Had the second return been accepted, both calls would hand out the same object.
        Assert.NotSame(MatchGroup.Create(cell), MatchGroup.Create(cell));
    }

    private static Board Deal(params string[] rows) => BareItem.Populate(new LevelSketch(rows));

    private static MatchGroup GroupAt(Board board, int x, int y) => board.GetMatch(board.CurrentBlockSpaceGrid[x, y])!;

    private static string Places(SharedList<BlockSpace> cells) =>
        string.Join(' ', cells.AsSpan().ToArray().Select(cell => $"{cell.X},{cell.Y}"));
}

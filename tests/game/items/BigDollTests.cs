/*
 * Plays small boards holding a doll drawn as four tiles, and checks where it comes to rest, when
 * it leaves and what is counted. A test sketches a level with its top row first, taps or lets time
 * pass, then compares the picture, in which "?" marks a doll's cell. Taps count rows from the
 * bottom, so (0, 0) is the last sketched row.
 */
using Grelvo.Boards;
using Grelvo.Scene;

namespace Grelvo.Tests.Items;

public sealed class BigDollTests : LevelTest
{
    /// <summary>Each board has a spare pair, so that it is never reshuffled.</summary>
    [Theory]
    [InlineData("one foot is held", "B G # Y/52 53 # Y/51 54 # #/R G # #/R B # #", "BG#Y/??#Y/??##/.G##/.B##", 0)]
    [InlineData("it falls a row", "B G # Y/52 53 # Y/51 54 # #/G B # #/R R # #", "..#Y/BG#Y/??##/??##/GB##", 0)]
    [InlineData("it reaches the floor", "B G # Y/52 53 # Y/51 54 # #/R R # #", "..#Y/..#Y/..##/BG##", 1)]
    [InlineData("one cell below a hole", "52 53 # Y/51 54 # Y/# # # #/R R # #", "..#Y/..#Y/####/..##", 1)]
    [InlineData("two cells below a hole", "52 53 # Y/51 54 # Y/# # # #/. . # #/R R # #", "..#Y/..#Y/####/..##/..##", 1)]
    [InlineData("a hole on the right", "52 53 # Y/51 54 # Y/. # # #/. . # #/R R # #", "..#Y/..#Y/.###/..##/..##", 1)]
    [InlineData("a cube is in the way", "52 53 # Y/51 54 # Y/# . # #/R G # #/R B # #", "??#Y/??#Y/#.##/.G##/.B##", 0)]
    public void TheDollFallsWhereItFitsAndIsRescuedOnTheFloor(string name, string rows, string left, int rescued)
    {
        Play(Sketch(rows.Split('/')).With("toy5", 2));
        Tap(0, 0);
        Settle();

        // The name is on both sides only so that a failure tells which case broke.
        Assert.Equal((name, left), (name, string.Join('/', Picture)));
        Assert.Equal((rescued, 40), (Collected(CollectGoal.ToyGoal5), Board.mScore));
        // The doll is either collected or still on the board, so the two counts add up to one.
        Assert.Equal(1 - rescued, Board.CurrentBlockSpaceGrid.CountSpecificToyOnBoard(BlockType.Toy5));
    }

    [Fact]
    public void ADollFromADropGroupNeverTakesAnotherItemsCell()
    {
        Play(Sketch("R G # Y", "R B # Y").Drops("51"));
        Tap(0, 0);
        Settle();
        // The left column stays empty although the drop group could fill it: the doll is two cells
        // wide, and G and B still hold the second column.
        Assert.Equal([".G#Y", ".B#Y"], Picture);
    }

    [Fact]
    public void NothingHitsTheDoll()
    {
        Play(Sketch("R 52 53 R Y", "R 51 54 * Y", "- G B # #"));
        Tap(0, 1);
        Settle();
        Tap(3, 1);
        Tap(1, 1);
        UseBooster("Hammer", 2, 2);
        Settle();

        Assert.Equal(["??", "??"], Picture[..2].Select(row => row[1..3]));
        // The pair and the bomb are the two moves; the tap on the doll and the hammer add none.
        Assert.Equal(2, Board.mMovesPerformed);
        Assert.DoesNotContain("USEITEM HAMMER", Events);
    }

    [Fact]
    public void ADollThatIsNotNeededLeavesAfterItsWaitAndAnInterruptedRescueHoldsNothing()
    {
        LevelSketch level = Sketch("52 53 Y", "51 54 Y");
        Play(level);
        RunSeconds(0.3f);
        // Restarts during the first doll's wait. By the check 0.8 seconds have passed since the
        // first start but only 0.5 since this one, so a leftover wait would show.
        Play(level);
        RunSeconds(0.5f);
        Assert.Equal(["??Y", "??Y"], Picture);

        Settle();
        Assert.Equal(["..Y", "..Y"], Picture);
        Assert.Equal(0, Collected(CollectGoal.ToyGoal5));
    }

    [Fact]
    public void TheCopyOfARescuedDollSetsOffFromTheMiddleOfItsFourCells()
    {
        Play(Sketch("52 53 Y", "51 54 Y").With("toy5", 2));
        CollectItemUi? copy = null;
        // The condition also stores the copy, so its position is read on the frame it appears.
        RunUntil(() => (copy = Root.Scenelet.GetInChildren<CollectItemUi>()) != null);

        Vector3 middle = (Cell(0, 0).mFrozenPosition + Cell(1, 1).mFrozenPosition) / 2;
        Assert.Equal(0, Vector3.Distance(middle, copy!.Transform.Position), 0.001);
    }
}

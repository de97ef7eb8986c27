/*
 * Checks what sets off a paper plane, which item it picks and how long it holds its cell and the
 * falling above it. Tests start a flight by a tap, a booster or a direct ExplodeCell, then either
 * settle the board or stop at a moment in mid-flight. The cell a plane has chosen is marked, and
 * HasExplodeByPaperPlane reads that mark.
 */
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Items;

/// <summary>A yellow pair, too near the plane to be a target, keeps each board from a reshuffle.</summary>
public sealed class PaperPlaneTests : LevelTest
{
    [Theory]
    [InlineData("R R 55 # # G", "...##.", 1, 60)]
    [InlineData("# * 55 # # G", "#..##.", 1, 370)]
    [InlineData("# # 55 # # G", "##.##.", 1, 20)]
    [InlineData("# # 55 # G #", "##.#G#", 0, 0)]
    [InlineData("# # 55 # # *", "##.##*", 0, 0)]
    [InlineData("# # 55 # # 55", "##.##?", 0, 0)]
    [InlineData("# # 55 # # G+jail", "##.##G", 0, 0)]
    public void AnyHitSendsThePlaneToADistantItem(string row, string left, int collected, int score)
    {
        // The plane stands at (2, 0). A green three cells away is hit, one two cells away is too
        // near, and neither a bomb nor another plane is a target. On a jailed green the hit takes
        // only the jail, so nothing is collected.
        Play(Sketch("# # # Y # #", "# # # Y # #", row).With("greencube", 9));
        if (Cell(1, 0).HasBlock())
            Tap(1, 0);
        else
            UseBooster("Hammer", 2, 0);
        Settle();

        Assert.Equal((left, collected, score), (Picture[2], Collected(CollectGoal.GreenCube), Board.mScore));
        Assert.False(Cell(5, 0).HasJail());
    }

    [Fact]
    public void TwoPlanesNeverShareATargetAndEachTakesALayer()
    {
        Play(Sketch("55 R Y # 82 83", "55 R Y # 81 84"));
        Tap(1, 0);
        Settle();

        // Two planes with one shared target would mark one cell, not two.
        Assert.Equal(2, Board.CurrentBlockSpaceGrid.Count(Board.HasExplodeByPaperPlane));
        Assert.Equal("..Y#??", Picture[0]);
    }

    [Fact]
    public void ThePlaneHoldsItsCellForTheFlightAndTheBoardALittleLonger()
    {
        Play(Sketch("B # Y # # #", "55 R Y # # #", "# R # # # G"));
        Tap(1, 0);
        RunSeconds(1.7f);
        // After 1.7 seconds the plane still fills its cell and the green is still unhit.
        Assert.Equal(("?", "G"), (Picture[1][..1], Picture[2][5..]));

        RunUntil(() => Cell(0, 1).CurrentBlock == null, limitSeconds: 0.3f);
        RunSeconds(0.35f);
        // The cell is empty by now, yet the blue above must not fall before the hold ends.
        Assert.Equal('B', Picture[0][0]);
        Settle();
        Assert.Equal('B', Picture[1][0]);
    }

    [Fact]
    public void ASecondHitInTheAirSendsItToAnotherTarget()
    {
        Play(Sketch("Y Y # # #", "55 # # G P"));
        Board.ExplodeCell(Cell(0, 0));
        RunSeconds(0.6f);
        // One of the two cubes is marked; the second hit must send the plane to the other, so the
        // marked one is left standing.
        BlockSpace first = Assert.Single([Cell(3, 0), Cell(4, 0)], Board.HasExplodeByPaperPlane);
        Board.ExplodeCell(Cell(0, 0));
        RunUntil(() => Board.mScore > 0);

        Assert.Equal([first], new[] { Cell(3, 0), Cell(4, 0) }.Where(cell => cell.HasBlock()));
        Settle();
    }

    [Fact]
    public void AFlightEndsWithItsLevel()
    {
        LevelSketch level = Sketch("Y Y # #", "55 # # G");
        Play(level);
        Board.ExplodeCell(Cell(0, 0));
        RunSeconds(0.6f);
        Play(level);
        RunSeconds(3f);
        Settle();

        Assert.Equal("?##G", Picture[1]);
        // An offset kept from the broken-off flight would show here.
        Assert.Equal(Vector3.Zero, ((PaperPlaneItem)Cell(0, 0).CurrentBlock!).CachedParentItem!.LocalPosition);
    }
}

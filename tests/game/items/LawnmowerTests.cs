/*
 * Checks how a lawnmower charges, drives off and clears its way, in levels drawn as text rows with
 * the top row first and y counted from the bottom. Each test plays a sketch, taps a cell and calls
 * Drive, so that rays and mowing are over before the asserts read cells, goals or score. The
 * planeHP entry sets the charge at which a mower starts; without it, even five cubes do not start
 * one.
 */
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Items;

/// <summary>The tiles of the red lawnmower are 142 (up), 152 (right), 162 (down) and 172 (left).</summary>
public sealed class LawnmowerTests : LevelTest
{
    [Theory]
    [InlineData(142, CollectGoal.BlueCube)]
    [InlineData(152, CollectGoal.GreenCube)]
    [InlineData(162, CollectGoal.PurpleCube)]
    [InlineData(172, CollectGoal.YellowCube)]
    public void AFullLawnmowerClearsTheWayItFaces(int tile, CollectGoal mown)
    {
        // The red pair in column 5 does not touch the mower, so the charge comes from afar. Two
        // reds give 40, the start gives 500, and the two cubes on the faced side give 40.
        Play(Sketch("# # B # # # O", "# # B # # # O", $"Y Y {tile} G G # #", "# # P # # R #", "# # P # # R #")
            .With("planeHP", 2).With(mown.ToString().ToLowerInvariant(), 9));
        Tap(5, 0);
        Drive();

        Assert.Equal((2, 40 + 500 + 40), (Collected(mown), Board.mScore));
        Assert.IsNotType<LawnmowerItem>(Cell(2, 2).CurrentBlock);
    }

    [Theory]
    [InlineData("B B G Y Y", 152, 0)]
    [InlineData("R R G Y Y", 152, 2)]
    [InlineData("R R R R R", 152, 5)]
    [InlineData("* R G Y Y", 152, 1)]
    [InlineData("| R G Y Y", 152, 0)]
    [InlineData("R R G Y Y", 157, 0)]
    public void OnlyCubesOfItsColourChargeItAndNothingHitsIt(string row, int tile, int charge)
    {
        // In the bomb row the blast takes one red, hence a charge of 1. The upright rocket leaves
        // that red alone and only crosses the mower, which must survive both.
        Play(Sketch($"{tile} # # O O", row));
        var mower = (LawnmowerItem)Cell(0, 1).CurrentBlock!;
        Tap(0, 0);
        Drive();
        UseBooster("Hammer", 0, 1);
        Settle();

        Assert.Same(mower, Cell(0, 1).CurrentBlock);
        Assert.Equal(charge, mower.mChargingCount);
        Assert.DoesNotContain("USEITEM HAMMER", Events);
    }

    [Fact]
    public void ItMowsSuperIceAndOneDuckAndPassesOverWhatCannotBeHit()
    {
        Play(Sketch("O O # . . . 52 53", "152 57 143 . 115 . 51 54", "R R R . . . G B")
            .With("planeHP", 2).With("duck", 9).With("penguin", 9));
        Tap(0, 0);
        Drive();

        Assert.Equal(1, Collected(CollectGoal.DuckPat));
        Assert.Equal((BlockType.BlueLawnmower, BlockType.Toy5), (TypeAt(2), TypeAt(6)));
        Assert.NotEqual(BlockType.SuperIce, TypeAt(1));

        static BlockType? TypeAt(int x) => Cell(x, 1).CurrentBlock?.AsBlockType();
    }

    [Fact]
    public void AnAngleThatIsNoQuarterTurnKeepsNoDirectionFromBefore()
    {
        // With a stale direction to the right the mower would take both greens and score 40 more.
        Play(Sketch("R R 152 G G").With("planeHP", 2));
        ((LawnmowerItem)Cell(2, 0).CurrentBlock!).SetData(BlockType.RedLawnmower, 45);
        Tap(0, 0);
        Drive();

        Assert.Equal(("...GG", 40 + 500), (Picture[0], Board.mScore));
    }

    [Fact]
    public void TheDriveTakesItsTimeAndLateRaysDoNothing()
    {
        // Four reds send more rays than the single charge needed, so some arrive after the mower
        // has started.
        Play(Sketch("B # # # # # # O O", "152 G P # # # # # #", "R R R R # # # # #").With("planeHP", 1));
        Tap(0, 0);
        RunUntil(() => Cell(0, 1).CurrentBlock == null);
        RunSeconds(0.33f);
        Assert.NotNull(Cell(1, 1).CurrentBlock ?? Cell(1, 0).CurrentBlock);
        Assert.True(FallDownManager.AreFallsBlocked());

        Drive();
        Assert.Equal('B', Picture[2][0]);
    }

    [Fact]
    public void TheLastLawnmowerOfAColourTakesTheChargeAndRaysOfALeftLevelAreLost()
    {
        LevelSketch level = Sketch("152 # 152 O O", "R R # # #");
        Play(level);
        Tap(0, 0);
        Play(level);
        Tap(0, 0);
        Drive();

        // Had the rays of the first play survived, the charges would add up to 4 instead of 2.
        Assert.Equal([0, 2], new[] { 0, 2 }.Select(x => ((LawnmowerItem)Cell(x, 1).CurrentBlock!).mChargingCount));
    }

    /// <summary>Rays hold no counter, so the board is at rest while they fly.</summary>
    private void Drive()
    {
        RunSeconds(2f);
        Settle();
    }
}

/*
 * Checks the mimic, which a group beside it dyes and which turns into a cube of that colour a good
 * half second later, while other hits destroy it. The new cube adds to its colour's goal, so
 * several tests compare goal counts before and after the change, also past a met goal or a win.
 * Others stop the clock during the change, when the mimic has to hang in its cell and ignore
 * gravity.
 */
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Playtest;

namespace Grelvo.Tests.Items;

public sealed class MimicTests : ItemTest
{
    [Fact]
    public void AGroupDyesItAndItHangsInPlaceUntilItIsACubeOfThatColour()
    {
        Play(Sketch("59 # # #", "R R G G").With("mimic", 3).With("redcube", 5));

        Tap(0, 0);
        RunSeconds(0.45);
        // The cell below is already empty, yet the mimic does not fall until it has become a cube.
        Assert.Equal(["?###", "..GG"], Picture);
        RunSeconds(0.15);
        Settle();

        Assert.Equal([".###", "R.GG"], Picture);
        // The goal grows from 5 to 6 for the red cube that the mimic adds, so the two reds
        // collected leave 4.
        Assert.Equal((PairScore, 6), (Board.mScore, Board.mCurrentLevel.GetGoalCount(CollectGoal.RedCube)));
        AssertCollected(1, CollectGoal.Mimic);
        AssertCollected(2, CollectGoal.RedCube);
    }

    [Theory]
    [InlineData("-", null, RocketScore + 20)]
    [InlineData("*", null, BombScore)]
    [InlineData("#", "Hammer", 0)]
    public void AnyOtherHitDestroysIt(string left, string? booster, int score)
    {
        Play(Sketch($"{left} 59 # #", "# # G G").With("mimic", 3));

        Hit(1, 1, booster);

        Assert.Equal((score, null), (Board.mScore, Cell(1, 1).CurrentBlock));
        AssertCollected(1, CollectGoal.Mimic);
    }

    [Fact]
    public void ADyedMimicKeepsItsColourButCountsAnotherSpecialHitAndStartsOver()
    {
        Play(Sketch("R R 59 B B G G").With("mimic", 3));
        Tap(0, 0);
        Tap(3, 0);
        RunSeconds(0.3);

        // The strike counts a second mimic and starts the wait again: 0.4 seconds later, 0.7 after
        // the dyeing, it is still no cube. The blue pair beside it does not change the red.
        Strike(2, 0);
        RunSeconds(0.4);
        Assert.Equal(["..?..GG"], Picture);
        RunSeconds(0.2);

        Assert.Equal(["..R..GG"], Picture);
        AssertCollected(2, CollectGoal.Mimic);
    }

    [Fact]
    public void CubesMergedBeyondAGoalDoNotCountForTheCubeThatItBecomes()
    {
        Play(Sketch("R R R R R 59 G G").With("redcube", 2));
        Move(0, 0);

        // Five reds met a goal of 2. If the three extra ones counted, they would cover the new
        // cube and leave 0.
        Assert.Equal(1, CollectGoalHelper.GetLeftCountForGoal(Board, CollectGoal.RedCube));
        Assert.Empty(BoardCheck.Disagreements(Board));
    }

    [Fact]
    public void ACubeThatItBecomesAfterTheWinReopensNoGoal()
    {
        Play(new LevelSketch("G G # #", "R R 59 B").With("maxMoves", 2).With("redcube", 2).With("mimic", 1));
        Tap(0, 0);
        RunUntil(() => Board.mInWinState);
        Settle();

        // After the win the goal stays at 2, where the new red cube would otherwise raise it to 3.
        Assert.Equal(2, Board.mCurrentLevel.GetGoalCount(CollectGoal.RedCube));
    }

    [Fact]
    public void DyedInMidFallItHangsInItsOwnCell()
    {
        Play(Sketch("59 #", "Y #", "R #", "R #", "R B", "R B").With("mimic", 3));
        AbstractBlock mimic = Cell(0, 5).CurrentBlock!;
        Tap(0, 0);
        // Four reds vanish, so the mimic falls from row 5 to row 1. It belongs to its new cell
        // before it gets there, which lets the blue pair dye it in mid-fall.
        RunUntil(() => mimic.mCurrentCell == Cell(0, 1));

        Tap(1, 1);
        RunFrames(10);
        Assert.Equal(Cell(0, 1).mFrozenLocalPosition, mimic.Transform.LocalPosition);
    }

    [Fact]
    public void AJailKeepsItFromBeingDyed()
    {
        Play(Sketch("R R 59+jail G G").With("mimic", 3));

        Move(0, 0);
        Boost("Hammer", 2, 0);
        Boost("Hammer", 2, 0);

        Assert.Equal(["...GG"], Picture);
        AssertCollected(1, CollectGoal.Mimic);
    }

    [Fact]
    public void ItBlinksWhileItWaitsWithoutUsingUpTheRulesRandomNumbers()
    {
        Play(Sketch("59 G G"));
        var lids = Cell(0, 0).CurrentBlock!.Scenelet.GetInChildren<MimicToyController>()!.Scenelet
            .Get<SpriteRenderer>()!;

        Rng.Seed(7);
        for (int blink = 0; blink < 4; blink++)
        {
            RunUntil(() => lids.Sprite != null, limitSeconds: 7);
            RunUntil(() => lids.Sprite == null, limitSeconds: 0.3);
        }
        // A fresh generator with the same seed gives its first number here. Equal results prove
        // that the four blinks drew none from the shared one.
        Assert.Equal(new Random(7).Next(0, 1000), Rng.Range(0, 1000));
    }
}

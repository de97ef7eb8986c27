/*
 * Checks the toys that are rescued by reaching the floor: how they fall, leave, count for their
 * goals and hold the board busy meanwhile. A toy sketched in the bottom row starts its rescue
 * without a move, so several tests only let time pass and watch the top row of Picture. The others
 * keep the toy up on another item or under a jail to see what can and cannot reach it.
 */
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Scene;

namespace Grelvo.Tests.Items;

public sealed class PuppetToyTests : ItemTest
{
    [Theory]
    [InlineData(63, "toy3", CollectGoal.ToyGoal1, "Blocks-Item-Toy-1")]
    [InlineData(62, "toy2", CollectGoal.ToyGoal4, "Blocks-Item-Toy-4")]
    [InlineData(67, "toy7", CollectGoal.ToyGoal7, "Blocks-Item-Toy-7")]
    public void AToyThatFallsToTheFloorJumpsInFrontAndIsCollected(int tile, string key, CollectGoal goal, string sprite)
    {
        Play(Sketch($"{tile} # # #", "R R G G").With(key, 2));
        AbstractBlock toy = Cell(0, 1).CurrentBlock!;
        Assert.Equal(sprite, SpriteAt(0, 1));

        // Clearing the red pair takes away the toy's support, and it drops from (0, 1) to the
        // floor.
        Tap(0, 0);
        // The toy may have no cell at some moment, and the null check then simply keeps the wait
        // going.
        RunUntil(() => toy.mCurrentCell?.Y == 0 && !toy.mIsFalling);
        RunSeconds(0.35);
        Assert.Equal(DefinedSorting.ToySorting.GetSorting(), toy.GetSorting());
        Settle();

        Assert.Equal((PairScore, "..GG"), (Board.mScore, Picture[1]));
        AssertCollected(1, goal);
    }

    [Fact]
    public void ToysLeaveOneAfterAnotherAndOnlyThoseNeededCount()
    {
        Play(Sketch("63 63 G G").With("toy3", 1));

        RunUntil(() => Picture[0] != "??GG");
        // The clock is read as soon as the first toy has left, so the range measures the gap of
        // about 0.1 seconds before the second.
        double first = Clock.Time;
        RunUntil(() => Picture[0] == "..GG");
        Assert.InRange(Clock.Time - first, 0.08, 0.12);
        Settle();

        // Both toys leave, but a goal of one takes only the first.
        AssertCollected(1, CollectGoal.ToyGoal1);
    }

    [Fact]
    public void ToysThatAreDueTogetherLeaveInTheSameOrderHoweverThePoolHandsThemOut()
    {
        // Later rounds can receive the toys used in earlier ones, in another order. The left toy
        // must still go first, which reads as a dot followed by a question mark.
        for (int game = 0; game < 3; game++)
        {
            Play(Sketch("63 63 G G"));
            RunUntil(() => Picture[0] != "??GG");
            Assert.Equal(".?GG", Picture[0]);
            Settle();
        }
    }

    [Theory]
    [InlineData("-")]
    [InlineData("*")]
    public void NoSpecialItemOrBoosterTouchesIt(string special)
    {
        // The toy rests on tile 9 at (3, 0), so it is not rescued, and the special item fires from
        // the cell beside it.
        Play(Sketch($"# B {special} 63 # #", "# # # 9 G G"));

        Move(2, 1);
        foreach (string booster in new[] { "Hammer", "Yoyo", "RayGun", "Pinata" })
        {
            Boost(booster, 3, 1);
            // A touch state other than Normal shows that the booster was not spent on the toy. The
            // call below then puts it away before the next one is tried.
            Assert.NotEqual(UserTouchState.Normal, Screen.CurrentTouchState);
            Lua($"BlockPuzzle.ClickToUse{booster}()");
        }

        Tap(3, 1);
        RunUntil(() => IsPlaying(547), limitSeconds: 0.2);
        Assert.IsType<PuppetToyItem>(Cell(3, 1).CurrentBlock);
    }

    [Theory]
    [InlineData("Hammer")]
    [InlineData("Yoyo")]
    public void AJailedToyWaitsUntilABoosterFreesIt(string booster)
    {
        Play(Sketch("63+jail G G").With("toy3", 2));
        // The toy already stands on the floor, so only the jail can be holding it back.
        Settle();
        AssertCollected(0, CollectGoal.ToyGoal1);

        Boost(booster, 0, 0);

        AssertCollected(1, CollectGoal.ToyGoal1);
    }

    [Fact]
    public void AToyRemovedDuringItsRescueReleasesTheBoard()
    {
        Play(Sketch("63 G G"));
        // The rescue is under way by now. Removing the toy in the middle of it must also end the
        // animation it registered, or the board would stay busy.
        RunSeconds(0.2);
        Assert.True(FallDownManager.AreThereActiveAnimations());

        Strike(0, 0);

        Assert.False(FallDownManager.AreThereActiveAnimations());
    }
}

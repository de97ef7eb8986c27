/*
 * Follows collected items from the board to the goal slots, and the score to the star bar. A tap
 * or a direct trigger raises the board's count at once, CollectItemUi copies fly to the matching
 * slot, and the slot's own count drops when they land; that gap is why tests check before and
 * after Settle. Further tests cover pooling, the row's layout, the banner for other levels and the
 * bar's climb. Slots belong to the current level's screen, so they must be looked up again after
 * another Play.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo.Tests.Scene;

/// <summary>The goal slots, the flights to them and the star bar.</summary>
public class GoalDisplayTests : LevelTest
{
    /// <summary>
    /// Looked up on each use, so it still gives the current slot after a second Play.
    /// </summary>
    private GoalUi RedSlot => Screen.mGoalsBoard!.GetGoalUi(CollectGoal.RedCube)!;

    [Fact]
    public void TheBoardCountsAtTheExplosionAndTheSlotWhenTheFlightsLand()
    {
        Play(Sketch("RBB", "RRR").With("redcube", 10));
        Tap(0, 0);

        List<CollectItemUi> copies = Copies();
        // Four reds are gone from the board's point of view while the slot still asks for all ten.
        Assert.Equal((4, 10), (Collected(CollectGoal.RedCube), RedSlot.mCountLeft));
        // The red in the upper row waits one step more than the three below it, which leave one
        // after another along x.
        Assert.Equal(1, copies.Single(copy => copy.mReferencedCell == Cell(0, 1)).mYDelay);
        Assert.Equal([0, 1, 2], copies.Where(copy => copy.mYDelay == 0).Select(copy => copy.mXDelay).Order());

        CollectItemUi first = copies.First(copy => copy.mXDelay == 0);
        Vector3 lastSeen = default;
        // Remembers the position for as long as the copy is active. Once it is inactive the
        // expression yields default, which ends the wait and leaves lastSeen at the final place in
        // the air.
        RunUntil(() => (first.Scenelet.Active ? lastSeen = first.Transform.Position : default) == default);
        Assert.InRange(Vector2.Distance(lastSeen.AsVector2(), RedSlot.Transform.Position.AsVector2()), 0, 0.01);

        Settle();
        // The target of 10 less the four that landed.
        Assert.Equal("6", RedSlot.mGoalDisplayer!.Text);
    }

    [Fact]
    public void CopiesForTheAnyColourSlotLeaveInAWaveFromItsSide()
    {
        Play(Sketch("RGG#####B").With("colorBalloon", 5).With("bubble", 1));
        GoalUi slot = Screen.mGoalsBoard!.GetGoalUi(CollectGoal.ColoredBalloon)!;
        // Makes sure the slot under test isn't simply the first one, so the wave can't come out
        // right by using the wrong slot.
        Assert.NotSame(slot, Screen.mGoalsBoard.mGoalUiList[0]);
        // Puts the slot above the right end of the board. The cell beneath it then leaves at once
        // with delay 0, and the one at the far left waits 8.
        slot.Transform.Position = Cell(8, 0).mFrozenPosition;

        CollectManager.GetCollectItem(slot.CollectGoal, Cell(0, 0));
        CollectManager.GetCollectItem(slot.CollectGoal, Cell(8, 0));
        RunFrames();
        Assert.Equal([8, 0], Copies().OrderBy(copy => copy.mReferencedCell.X).Select(copy => copy.mXDelay));
    }

    /// <summary>
    /// Two red balloons pop in one move. Each counts for the red goal and the any-colour goal alike, and every slot
    /// shows what the board has left, whichever goal comes first in the file.
    /// </summary>
    [Theory]
    [InlineData("colorBalloon", 1, "redBalloon", 2, 0, 0)]
    [InlineData("redBalloon", 2, "colorBalloon", 1, 0, 0)]
    [InlineData("colorBalloon", 3, "redBalloon", 1, 1, 0)]
    [InlineData("redBalloon", 3, "colorBalloon", 4, 2, 1)]
    public void ABalloonThatBothBalloonGoalsAskForCountsForBothInTheirSlots(
        string firstGoal, int firstTarget, string secondGoal, int secondTarget, int anyColourLeft, int redLeft)
    {
        Play(Sketch("123 R R 123").With(firstGoal, firstTarget).With(secondGoal, secondTarget));
        Tap(1, 0);
        Settle();

        Assert.Equal((2, 2), (Collected(CollectGoal.ColoredBalloon), Collected(CollectGoal.RedBalloon)));
        Assert.Equal((anyColourLeft, redLeft), (Shown(CollectGoal.ColoredBalloon), Shown(CollectGoal.RedBalloon)));
        // The slot's count is raised to zero if negative before it is compared with the board's.
        Assert.All(Screen.mGoalsBoard!.mGoalUiList, slot =>
            Assert.Equal(CollectGoalHelper.GetLeftCountForGoal(Board, slot.CollectGoal), Math.Max(slot.mCountLeft, 0)));

        // Single throws unless exactly one slot stands for the goal, so a doubled or missing slot
        // fails here as well.
        int Shown(CollectGoal goal) => Screen.mGoalsBoard!.mGoalUiList.Single(slot => slot.CollectGoal == goal).mCountLeft;
    }

    /// <summary>
    /// Balloons of two colours, each with a goal of its own, beside the any-colour goal: a yellow balloon that its own
    /// goal no longer needs still flies to the any-colour slot, and each slot shows what the board has left.
    /// </summary>
    [Fact]
    public void BalloonsOfTwoColoursAndOfAnyColourEachShowWhatIsLeft()
    {
        // Four balloons pop in two moves. The any-colour goal goes from 5 to 1, red from 2 to 0,
        // and yellow, which asked for one and got two, stays at 0.
        Play(Sketch("123 R R 123 122 Y Y 122").With("colorBalloon", 5).With("redBalloon", 2).With("yellowBalloon", 1));
        Tap(1, 0);
        Settle();
        Tap(5, 0);
        Settle();

        CollectGoal[] goals = [CollectGoal.ColoredBalloon, CollectGoal.RedBalloon, CollectGoal.YellowBalloon];
        Assert.Equal([1, 0, 0], goals.Select(goal => CollectGoalHelper.GetLeftCountForGoal(Board, goal)));
        Assert.Equal([1, 0, 0], goals.Select(goal => Math.Max(Screen.mGoalsBoard!.GetGoalUi(goal)!.mCountLeft, 0)));
    }

    /// <summary>
    /// The two times catch the copy at different stages: just after the pop and well into its
    /// flight.
    /// </summary>
    [Theory]
    [InlineData(0.02)]
    [InlineData(0.3)]
    public void ACopyThatIsRecycledInMidFlightIsStillInItsNextUse(double flownSeconds)
    {
        Play(Sketch("RRBB").With("redcube", 10));
        Tap(0, 0);
        RunSeconds(flownSeconds);
        Scenelet copy = Copies()[0].Scenelet;
        copy.GreenRecycle();

        // The pool hands back the very same object; otherwise the check on its position would
        // prove nothing.
        Assert.Same(copy, PrefabPoolExtensions.SpawnScenelet(Root, "Game/GenericCollectItem"));
        RunFrames(5);
        // The interrupted flight must no longer move or scale the object, even after several
        // frames.
        Assert.Equal((Vector3.Zero, Vector3.One), (copy.Transform.LocalPosition, copy.Transform.LocalScale));
    }

    /// <summary>
    /// Fewer slots start further right, and from four on the row stays at 0. A fifth goal gets no
    /// slot, so its row in the data repeats the position of the fourth.
    /// </summary>
    [Theory]
    [InlineData(1, 112)]
    [InlineData(2, 72)]
    [InlineData(3, 36)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    public void TheRowStandsWhereItsNumberOfSlotsPutsItAtItsOwnSize(int goals, float x)
    {
        LevelSketch sketch = new LevelSketch("RBGYP").With("maxMoves", 20);
        foreach (string goal in new[] { "redcube", "bluecube", "greencube", "yellowcube", "purplecube" }[..goals])
            sketch = sketch.With(goal, 5);
        Play(sketch);

        Transform row = Screen.mGoalsBoard!.PositionFixer!.Transform;
        Assert.Equal((new Vector3(x, -86, 0), Vector3.One), (row.LocalPosition, row.LocalScale));
        Assert.Equal(Math.Min(goals, 4), Screen.mGoalsBoard.mGoalUiList.Count);
    }

    [Fact]
    public void AFinishedSlotShowsItsTickAndNeverGoesBelowZero()
    {
        Play(Sketch("RRRRRBB").With("redcube", 3));
        Tap(0, 0);
        Settle();

        // Five reds pop for a target of three: the board's count stops at 3 and the slot at 0.
        Assert.Equal((3, 0), (Collected(CollectGoal.RedCube), RedSlot.mCountLeft));
        Assert.Equal((true, ""), (RedSlot.CompletedImage!.Enabled, RedSlot.mGoalDisplayer!.Text));
        // Filling the red goal alone doesn't win this level.
        Assert.False(Board.mInWinState);
    }

    [Fact]
    public void FlightsOfALevelThatWasLeftDoNotCountInTheNext()
    {
        LevelSketch sketch = Sketch("RRBB").With("redcube", 10);
        Play(sketch);
        Tap(0, 0);
        // Replays at once, while copies from the first game are still in the air; they would land
        // within the three seconds that follow.
        Play(sketch);
        RunSeconds(3);
        Assert.Equal(10, RedSlot.mCountLeft);
    }

    [Fact]
    public void ASlotFollowsItsGrowingTarget()
    {
        Play(Sketch("RR").With("redcube", 3));
        Board.TriggerIncreaseCollectGoalEvents(CollectGoal.RedCube);
        RunSeconds(0.3);
        Assert.Equal("4", RedSlot.mGoalDisplayer!.Text);

        // What is collected right after the growth counts, too.
        Board.TriggerIncreaseCollectGoalEvents(CollectGoal.RedCube);
        // Two growths have taken the target from 3 to 5, so five items are just enough. One lost
        // during the growth would leave the slot unfinished.
        for (int item = 0; item < 5; item++)
            Board.TriggerCollectGoalInstantly(CollectGoal.RedCube);
        RunSeconds(0.3);
        Assert.True(RedSlot.IsDone);
    }

    [Fact]
    public void TheBannerPreviewsAnotherLevelAndReportsOnTheRunningOne()
    {
        Play(Sketch("RRBB").With("redcube", 2));
        Board running = Board;
        GoalBoardBanner banner = CreateBanner();
        Transform row = banner.PositionFixer!.Transform;

        // Previewing level 1 must read its goals without replacing the board in play.
        banner.Prepare(1, goalCollected: false);
        Assert.Same(running, Board);
        Assert.Equal("15", row.Find<Label>("Goal1/TEXT")!.Text);
        Assert.False(row.Find("Goal2")!.Scenelet.Active);

        // Takes the only red pair, which completes the goal of two before the report.
        Tap(0, 0);
        banner.Prepare(0, goalCollected: true);
        // Level 0 is the running one here. Its first goal still needs 999 and gets the failed
        // mark; the red goal is done, so it gets the tick and its number is blank.
        Assert.Same(banner.CompletedFailed, row.Find<SpriteRenderer>("Goal1/Check")!.Sprite);
        Assert.Same(banner.CompletedImage, row.Find<SpriteRenderer>("Goal2/Check")!.Sprite);
        Assert.Equal(("999", ""), (row.Find<Label>("Goal1/TEXT")!.Text, row.Find<Label>("Goal2/TEXT")!.Text));
    }

    [Fact]
    public void StarsLightAsTheBarClimbsEvenTwoInItsLastStep()
    {
        Play(Sketch("RR").With("star1", 40).With("star2", 90).With("star3", 100));
        Board.TriggerRaiseScore(100);

        List<int> starsByFrame = [];
        // Stars are counted after single frames, so the list shows when each one lit. A climb of
        // 20 a frame gives this result: 40 is reached in the second frame, 80 in the fourth, and
        // the fifth passes 90 and 100 together.
        for (int frame = 0; frame < 6; frame++)
        {
            RunFrames();
            starsByFrame.Add(Events.Count(name => name.StartsWith("GAINSTAR")));
        }
        Assert.Equal([0, 1, 1, 1, 3, 3], starsByFrame);
        Assert.Equal(["GAINSTAR 1", "GAINSTAR 2", "GAINSTAR 3"], Events[^3..]);
        // The bar's full length stands for 1.1 times the third star's score, so 100 fills 100 /
        // 110 of it.
        Assert.Equal(1 / 1.1, Screen.mStarsProgress!.PROGRESS!.Value, 0.001);
    }

    [Fact]
    public void ALevelWithoutStarScoresHasAFiniteBarThatClimbsToAnyScoreGiven()
    {
        Play(new LevelSketch("RR").With("redcube", 9));
        BoardProgressCtrl bar = Screen.mStarsProgress!;
        Assert.Equal((0, 0f), (Board.mCurrentLevel.StarThree, bar.PROGRESS!.Value));
        // The third star's score is 0 here, and a position worked out by dividing by it would not
        // be finite.
        Assert.True(float.IsFinite(bar.StarGoal3!.Transform.LocalPosition.X));

        bar.Run(bar.CoUpdateNewScore(10));
        RunFrames(3);
        // With no star score to measure against, a score of 10 fills the bar completely.
        Assert.Equal(1, bar.PROGRESS.Value);
    }

    private List<CollectItemUi> Copies()
    {
        List<CollectItemUi> copies = [];
        Root.Scenelet.GetAllInChildren(copies);
        return copies;
    }

    /// <summary>
    /// Builds the smallest row the banner can work on. The child names matter because the goals are
    /// found by path, such as "Goal1/TEXT". The two mark sprites are different ones, so the test
    /// can tell a tick from a failure.
    /// </summary>
    private GoalBoardBanner CreateBanner()
    {
        var row = new Scenelet("Row", Root);
        foreach (string name in new[] { "Goal1", "Goal2" })
        {
            Transform slot = new Scenelet(name, row.Transform).Add<SpriteRenderer>().Transform;
            new Scenelet("TEXT", slot).Add<Label>();
            new Scenelet("Check", slot).Add<SpriteRenderer>();
        }

        GoalBoardBanner banner = row.Add<GoalBoardBanner>();
        banner.PositionFixer = row;
        banner.CompletedImage = GoalHelper.GetGoalSprite(CollectGoal.GreenCube);
        banner.CompletedFailed = GoalHelper.GetGoalSprite(CollectGoal.RedCube);
        return banner;
    }
}

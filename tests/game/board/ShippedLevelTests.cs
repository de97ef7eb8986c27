/*
 * Runs whole levels on the game screen, both shipped ones and sketches, and compares the board
 * with what the player would see. Levels start through Play or Screen.LoadLevel, then Tap,
 * RunFrames and Settle move the game on before anything is asserted. Tests that involve chance
 * seed BlockRandom before the level loads, because the deal already draws from it.
 */
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Scene;

namespace Grelvo.Tests.Boards;

public class ShippedLevelTests : LevelTest
{
    [Fact]
    public void AMissingLevelIsLoggedAndTheRunningOneGoesOn()
    {
        Play(Sketch("RRBB"));
        Screen.LoadLevel(9999);
        AssertError("Package Exception, quib-package/quib_9999");

        // The tap proves that the old level is still playable after the failed load, not merely
        // still on display.
        Tap(0, 0);
        Assert.Equal(["..BB"], Picture);
    }

    [Fact]
    public void ARefusedLevelIsLoggedWithItsReasonAlone()
    {
        Play(Sketch("RRBB"));
        AddFile(BlockGlobal.GetLevelName(PlainLevelNo) + ".json", new LevelSketch("51 R").ToJson());
        Screen.LoadLevel(PlainLevelNo);

        // Comparing the entire error log, not just searching it, ensures that the refusal adds no
        // second error.
        Assert.Equal(
            ["Package Exception, quib-package/quib_0020: The Toy5 at 0,0 has no room."], TakeLog(LogLevel.Error));
    }

    /// <summary>
    /// The cells are sorted as text before comparison, so these lists say nothing about the order
    /// of the flood. Any cell of the taught group could serve as x and y.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3, "3,3 3,4")]
    [InlineData(2, 3, 3, "2,4 3,3 3,4 3,5 4,4")]
    [InlineData(3, 4, 3, "3,4 3,5 4,3 4,4 4,5 5,4 5,5")]
    [InlineData(4, 4, 3, "3,3 3,4 3,5 4,3 4,4 4,5 5,3 5,4 5,5")]
    [InlineData(5, 4, 4, "4,4 4,5")]
    [InlineData(6, 4, 3, "4,0 4,1 4,2 4,3")]
    [InlineData(12, 4, 3, "4,2 4,3 4,4")]
    [InlineData(31, 4, 5, "3,5 4,5 5,5")]
    public void ATutorialLevelHasExactlyTheGroupThatIsTaught(int levelNo, int x, int y, string cells)
    {
        Screen.LoadLevel(levelNo);
        BlockSpace[] group = Board.GetMatch(Cell(x, y))!.mMatchedCells.AsSpan().ToArray();
        Assert.Equal(cells, string.Join(' ', group.Select(cell => $"{cell.X},{cell.Y}").Order()));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheToyLevelIsDealtNoMoreToysThanItsGoalAsksFor(int seed)
    {
        const int Goal = 5;
        BlockRandom.RandomSeedInit(seed);
        Screen.LoadLevel(6);
        RunUntil(() => Board.mTapIsUserInteractionEnabled);
        Settle();

        // Toys drop in while the board and the goal's slot together hold fewer than the goal, and never beyond.
        int mostDealt = 0;
        while (Board.GetMovesLeft() > 0 && !Board.IsWinningOrWon)
        {
            // Taps the largest group on the board; cells without a match count as 0.
            BlockSpace tapped = Board.CurrentBlockSpaceGrid.WalkOnExistings()
                .MaxBy(cell => Board.GetMatch(cell)?.mMatchedCells.Count ?? 0)!;
            Tap(tapped.X, tapped.Y);
            Settle();

            int onBoard = Board.CurrentBlockSpaceGrid.WalkOnExistings().Count(cell => cell.CurrentBlock is PuppetToyItem);
            // The board's own toy count must agree with a fresh walk over its cells.
            Assert.Equal(onBoard, Board.CurrentBlockSpaceGrid.CountSpecificToyOnBoard(BlockType.Toy1));
            mostDealt = Math.Max(mostDealt, onBoard + Collected(CollectGoal.ToyGoal1));
            Assert.InRange(mostDealt, 0, Goal);
        }
        // The range check alone would also pass if no toy ever dropped, so the peak has to reach
        // the goal exactly.
        Assert.Equal(Goal, mostDealt);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomTapsEvenAmongFallingItemsLeaveModelViewsAndSlotsInStep(int seed)
    {
        var random = new Random(seed);
        BlockRandom.RandomSeedInit(seed);
        // At most 48 taps are made, so neither the 999 moves nor the goals of 9999 can run out and
        // end the level early.
        Play(new LevelSketch("#???????#", "?????????", "????#????", "?????????", "?????????", "??#???#??", "?????????")
            .With("maxMoves", 999).With("redcube", 9999).With("bluecube", 9999).Drops("RBG"));

        for (int round = 0; round < 12; round++)
        {
            for (int tap = 0; tap < 4; tap++)
            {
                Tap(random.Next(9), random.Next(7));
                // Waits 0 to 29 frames, so that many taps land while items are still falling.
                RunFrames(random.Next(30));
            }
            Settle();

            // HasBlock comes first because an empty cell has no item whose position could be read.
            Assert.All(Board.CurrentBlockSpaceGrid.WalkOnExistings(), cell => Assert.True(
                cell.HasBlock() && Vector3.Distance(cell.CurrentBlock.Transform.Position, cell.mFrozenPosition) < 0.002,
                $"{cell} is empty or its item is astray."));
            // The slots count down on their own, so they are compared with the collected totals
            // once everything has settled.
            foreach (GoalUi slot in Screen.mGoalsBoard!.mGoalUiList)
                Assert.Equal(9999 - Collected(slot.CollectGoal), slot.mCountLeft);
        }
    }
}

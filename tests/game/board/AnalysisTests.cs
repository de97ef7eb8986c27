/*
 * Plays small sketched boards and checks what the hint manager decides once they have settled:
 * show a suggestion, shuffle, deal cubes anew, announce a loss or leave the board alone. A test
 * starts a level with Play, acts through Tap, boosters or Lua calls, lets frames run, and then
 * compares Picture, Events and the shuffle flag. Rows of a sketch run from top to bottom while y
 * counts from the bottom. The running tutorial is static state, which Dispose clears for the next
 * test.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Scene;

namespace Grelvo.Tests.Boards;

/// <summary>What the game makes of a board at rest: hints, the loss and the reshuffle.</summary>
public class AnalysisTests : LevelTest
{
    private const string Lost = "PUZZLE_FAIL";

    private static bool IsShuffling => HintManager.mInstance!.IsShuffleBlocked;

    public override void Dispose()
    {
        DialogueManager.mCurrentTutorial = null;
        base.Dispose();
    }

    [Fact]
    public void CubesShowWhatTheirGroupWouldMakeUntilItShrinks()
    {
        // The cell looked at holds the rightmost red of the top row, one of a group of five.
        Play(Sketch("RRRRR", "YYPGB", "YYPGB"));
        Assert.EndsWith("Red-1", FaceAt(4, 2));

        // This removes the four yellows at the bottom left. Two reds drop into their place and
        // leave three on top, too few for the Red-1 face.
        Tap(0, 0);
        Settle();
        Assert.EndsWith("Red-0", FaceAt(4, 2));

        static string FaceAt(int x, int y) =>
            ((SolidColorItem)Cell(x, y).CurrentBlock!).CurrentSpriteRenderer.Sprite!.Name;
    }

    [Fact]
    public void AnIdlePlayerGetsASuggestionWhichThenRepeatsUntilATouch()
    {
        Play(Sketch("RRB"));
        int suggestions = 0;
        Board.OnSuggestMoveBlocks += _ => suggestions++;

        RunSeconds(GameDefine.SuggestTimeSpin - 0.1);
        Assert.Equal(0, suggestions);
        RunUntil(() => suggestions == 1, limitSeconds: 0.5);
        // The repeat comes sooner than a first suggestion after a touch, so the limit is shorter
        // than a new wait.
        RunUntil(() => suggestions == 2, limitSeconds: 1.4);

        // The lone blue makes no move, but the touch must still start the wait over: nearly a full
        // wait later there is no third suggestion.
        Tap(2, 0);
        RunSeconds(GameDefine.SuggestTimeSpin - 0.1);
        Assert.Equal(2, suggestions);
    }

    /// <summary>
    /// After the only move the rows leave a pair, a cube beside a special item, two special items,
    /// or two unlike cubes. None of these may prevent the loss.
    /// </summary>
    [Theory]
    [InlineData("RRBB")]
    [InlineData("RRB*")]
    [InlineData("RR-*")]
    [InlineData("RRBG")]
    public void TheLevelIsLostOnceWhenTheMovesRunOutWhateverIsLeftToTap(string row)
    {
        Play(Sketch(row).With("maxMoves", 1));
        Tap(0, 0);
        // Running on well past the loss would bring a second announcement to light.
        RunSeconds(3);
        Assert.Single(Events, Lost);
    }

    [Fact]
    public void BoughtMovesCanBePlayedAndLostAgain()
    {
        Play(Sketch("RRBBGG").With("maxMoves", 1));
        Tap(0, 0);
        Settle();
        Lua("BlockPuzzle.ContinueGame(1)");
        // The green pair is still there afterwards, so the second loss comes from the moves
        // running out, not from a dead end.
        Tap(2, 0);
        Settle();
        Assert.Equal(2, Events.Count(name => name == Lost));
    }

    [Fact]
    public void ALevelWithoutAMoveLimitIsNeverLost()
    {
        // A maximum of 0 means no limit, not no moves.
        Play(Sketch("RRBB").With("maxMoves", 0));
        Tap(0, 0);
        Settle();
        Assert.Equal(["..BB"], Picture);
        Assert.DoesNotContain(Lost, Events);
    }

    [Fact]
    public void AGoalReachedWithTheLastMoveWins()
    {
        // The one move both uses up the moves and collects the two red cubes, so the goal has to
        // be decided before the loss.
        Play(new LevelSketch("RRBB").With("maxMoves", 1).With("redcube", 2));
        Tap(0, 0);
        RunUntil(() => Events.Contains("PUZZLE_CLEARED"));
        Assert.DoesNotContain(Lost, Events);
    }

    /// <summary>
    /// A free bomb is itself a move, a jailed one is not. In the last row the # and the jailed cube
    /// leave the two reds no neighbouring cells, so a shuffle could not help.
    /// </summary>
    [Theory]
    [InlineData("R B R G", true)]
    [InlineData("R B R *+jail", true)]
    [InlineData("R B R *", false)]
    [InlineData("R # R B+jail", false)]
    public void ABoardDealtWithoutAMoveIsShuffledToAPair(string row, bool isShuffled)
    {
        Play(Sketch(row));
        string before = Picture[0];
        Assert.Equal(isShuffled, IsShuffling);

        Settle();
        Assert.Equal(isShuffled, Picture[0].Contains("RR"));
        // Sorted, the characters must be the same: a shuffle moves items and replaces none.
        Assert.Equal(before.Order(), Picture[0].Order());
        Assert.DoesNotContain(Lost, Events);
    }

    /// <summary>
    /// A closed bag holds its item in as a jail does. The balloon in it was counted for the pair, and a cube moved into
    /// the bag in its place left most boards without a move at their first.
    /// </summary>
    [Theory]
    [InlineData("bag")]
    [InlineData("jail")]
    public void AnItemUnderACoverStaysAndThePairFormsOutsideIt(string cover)
    {
        // Several seeds are tried because one lucky shuffle would prove little.
        for (int seed = 1; seed <= 5; seed++)
        {
            BlockRandom.RandomSeedInit(seed);
            Play(Sketch($"R 35+{cover} R 35"));
            AbstractBlock covered = Cell(1, 0).CurrentBlock!;
            Settle();

            // With cell 1 held, cells 2 and 3 are the only free neighbours, so the reds must end
            // there and the loose balloon in cell 0.
            Assert.Equal(("??RR", covered), (Picture[0], Cell(1, 0).CurrentBlock));
            Tap(3, 0);
            Assert.Equal(1, Board.mMovesPerformed);
        }
    }

    [Fact]
    public void ARunningTutorialKeepsItsBoardUnshuffled()
    {
        var tutorial = new OneStepTutorial();
        // The tutorial is set after the level starts but before a frame has run, so the analysis
        // first sees the board with the tutorial in place.
        Screen.StartLevel(Sketch("RBRG").ToLevel(), PlainLevelNo);
        DialogueManager.mCurrentTutorial = tutorial;
        RunFrames(10);
        Assert.False(IsShuffling);

        // Ending the tutorial is enough: the next frame takes up the shuffle that was held back.
        tutorial.GotoBlockSpace(null, forced: true);
        RunFrames();
        Assert.True(IsShuffling);
    }

    [Fact]
    public void ABoardWithNoTwoCubesAlikeIsDealtAnew()
    {
        // With three different cubes no order gives a pair, so the cubes are replaced from the
        // drop group.
        Play(Sketch("RBG").Drops("Y"));
        Vector3 rest = Screen.CrossControl!.Transform.LocalPosition;
        Settle();

        Assert.Equal(["YYY"], Picture);
        // The deal must leave the board's transform where it was.
        Assert.Equal(rest, Screen.CrossControl.Transform.LocalPosition);
        Tap(0, 0);
        Assert.Equal(1, Board.mMovesPerformed);
    }

    [Fact]
    public void ABoardWhereNoDealCouldGiveAPairRestsSoThatABoosterCanBeUsed()
    {
        // One cube between no others cannot pair whatever colour it is dealt, so the board must
        // come to rest or the hammer could not be used.
        Play(Sketch("R 34 34").Drops("Y"));
        Settle();
        // The freed cell is filled with a yellow. Red and yellow make no pair but are now two
        // cubes, so a deal turns them into YY.
        UseBooster("Hammer", 1, 0);
        Settle();

        Assert.Equal(["YY?"], Picture);
    }

    /// <summary>A re-deal takes an item away only for one that has come: these boards used to be emptied.</summary>
    [Theory]
    [InlineData("RBG YPO", 0)]
    [InlineData("RRB GYP", 1)]
    public void ARedealThatTheGroupsCannotFeedLeavesTheItemsWhereTheyAre(string rows, int taps)
    {
        LevelSketch sketch = Sketch(rows.Split(' '));
        Play(taps == 0 ? sketch : sketch.Group("group1", "O", "useForDrop=yes", "generatePerTurn=1"));
        for (int tap = 0; tap < taps; tap++)
            Tap(0, 1);
        Settle();
        RunSeconds(2);

        // Without a tap six cubes stay. With one, two reds go and the group may give one orange
        // for the turn: 6 - 2 + 1 = 5.
        Assert.Equal(6 - taps, string.Concat(Picture).Count(char.IsAsciiLetter));
        Assert.False(IsShuffling);
        Assert.DoesNotContain(Lost, Events);
    }

    [Fact]
    public void ABoardThatCanOnlyBeDealtBalloonsIsNotDealtAndComesToRest()
    {
        // The group has nothing but balloons to give; dealing from it would cost the board its
        // three cubes.
        Play(Sketch("123 123 123", "1 4 2").Group("group1", "123", "useForDrop=yes"));
        Settle();
        RunSeconds(3);

        Assert.False(IsShuffling);
        Assert.Equal(["???", "YGR"], Picture);
    }

    /// <summary>
    /// The only cube may pair only with the cube in the bag beside it. It is dealt anew where its column may be dealt
    /// that colour, and at most three times in a move where the groups hold the colour but do not give it. A cube in a
    /// closed bag or a jail makes no pair at all.
    /// </summary>
    [Theory]
    [InlineData("G+openbag", "Y R B", 0, "RG")]
    [InlineData("G+openbag", "G", 1, "GG")]
    [InlineData("G+openbag", "Y G+max=0", 3, "YG")]
    [InlineData("G+bag", "G", 0, "RG")]
    [InlineData("G+jail", "G", 0, "RG")]
    public void ACubeBesideOneThatStaysIsDealtAnewOnlyForAPairThatCanComeToBe(
        string partner, string drops, int deals, string dealt)
    {
        Play(Sketch($"R {partner}").Drops(drops));
        // Play may already have started a shuffle, which the loop would miss as it counts only
        // changes from off to on.
        int started = IsShuffling ? 1 : 0;
        for (int frame = 0; frame < 10 * Clock.FramesPerSecond; frame++)
        {
            bool was = IsShuffling;
            RunFrames();
            started += IsShuffling && !was ? 1 : 0;
        }

        // In the third case max=0 keeps green from coming, so each try yields yellow and the tries
        // stop at three.
        Assert.Equal((deals, dealt), (started, Picture[0]));
    }

    /// <summary>A board without cubes is dealt them where the groups drop them, once a move where they deal none.</summary>
    [Theory]
    [InlineData("R", "RR RR")]
    [InlineData("R+max=0 123", "?? ??")]
    public void ABoardOfBalloonsIsDealtTheCubesThatItsGroupsDrop(string drops, string dealt)
    {
        Play(Sketch("123 124", "125 126").Drops(drops));
        Settle();
        RunSeconds(3);

        Assert.False(IsShuffling);
        Assert.Equal(dealt.Split(' '), Picture);
    }

    [Fact]
    public void MovesBoughtWhenNothingCouldBePlayedAreStillDecided()
    {
        // After the tap B, R and B stand apart between # cells, so no shuffle can ever bring a
        // move.
        Play(Sketch("RRB#R#B").With("maxMoves", 1));
        Tap(0, 0);
        Settle();
        Assert.Single(Events, Lost);

        // At a dead end with moves left the analysis stays on, trying to reshuffle whenever the board changes.
        Lua("BlockPuzzle.ContinueGame(5)");
        RunFrames(3);
        Assert.True(HintManager.mInstance!.mIsEnabled);
        Assert.Single(Events, Lost);
    }

    /// <summary>No moves bought, after the moves ran out, is a loss again; moves bought twice both count.</summary>
    [Fact]
    public void MovesBoughtAfterTheMovesRanOutAreDecided()
    {
        Play(Sketch("RRBB", "GGYY").With("maxMoves", 1));
        Tap(0, 0);
        Settle();
        RunFrames(3);
        Assert.Single(Events, Lost);

        Lua("BlockPuzzle.ContinueGame(0)");
        RunFrames(3);
        Assert.Equal(2, Events.Count(line => line == Lost));

        // The two purchases add up to four moves and take back the loss, so a further tap costs
        // one and raises no new event.
        Lua("BlockPuzzle.ContinueGame(2)");
        Lua("BlockPuzzle.ContinueGame(2)");
        RunFrames(3);
        Assert.Equal(4, Board.GetMovesLeft());
        Assert.False(Board.mIsGameLost);
        Tap(2, 0);
        Settle();
        Assert.Equal(3, Board.GetMovesLeft());
        Assert.Equal(2, Events.Count(line => line == Lost));
    }

    [Fact]
    public void AClearedBoardIsNotAnalysed()
    {
        // The bomb would be a move to hint at, had the board not been cleared.
        Play(Sketch("R*"));
        Lua("BlockPuzzle.ClearBoadUi()");
        RunFrames(10);
        Assert.False(FallDownManager.AreThereActiveAnimations());
    }

    [Fact]
    public void PreLevelItemsReplaceDroppableCubesOutsideTheTutorialsCell()
    {
        Play(Sketch("RRGGR").Drops("R"));
        DialogueManager.mCurrentTutorial = new OneStepTutorial();
        // Two reds lie outside the tutorial's cell (0, 0), and the greens are not in the drop
        // group. Two cells can therefore change, and two items are reported as used.
        Lua("BlockPuzzle.ClickToCarrySpecialItem(1, 1, 1)");

        Assert.False(Board.mTapIsUserInteractionEnabled);
        Assert.Equal(["USEITEM BOMB", "USEITEM ROCKET"], Events.Where(name => name.StartsWith("USEITEM")));
        Settle();
        // Which of the two lands in which cell is random, and the rocket may point either way.
        Assert.Matches(@"^R(\*GG[-|]|[-|]GG\*)$", Picture[0]);
    }

    [Fact]
    public void ATutorialThatHasEndedKeepsNoCellFromThePreLevelItems()
    {
        // The single red stands in the tutorial's cell, so a bomb there shows that the ended
        // tutorial no longer reserves it.
        Play(Sketch("RGG").Drops("R"));
        DialogueManager.mCurrentTutorial = new OneStepTutorial();
        DialogueManager.mCurrentTutorial.GotoBlockSpace(null, forced: true);

        Lua("BlockPuzzle.ClickToCarrySpecialItem(1, 0, 0)");
        Settle();

        Assert.Equal(["*GG"], Picture);
    }

    [Fact]
    public void ALevelThatReplacesAnotherInOneFrameIsAnnouncedOnceAndEndsItsShake()
    {
        Play(Sketch("RR"));
        // Taken before the shake, as the position that cells and blocks must return to.
        Vector3 rest = Cell(0, 0).mFrozenPosition;
        ShakeAnimation.ShakeBoard(1, 8, 16, ShakeAnimation.Direction.XY);
        RunFrames(3);

        Screen.StartLevel(Sketch("GG").ToLevel(), PlainLevelNo);
        // No frame runs between the two starts, so the GG level is replaced before it can be
        // announced; the two events belong to RR and BB.
        Play(Sketch("BB"));
        RunSeconds(2);

        Assert.Equal(2, Events.Count(name => name.StartsWith("PUZZLE_READY")));
        Assert.Equal((rest, rest), (Cell(0, 0).mFrozenPosition, Cell(0, 0).CurrentBlock!.Transform.Position));
    }

    private sealed class OneStepTutorial : TutorialBase
    {
        public override BlockSpace GetClickedCell() => Cell(0, 0);

        /// <summary>
        /// Any step ends the tutorial, whichever cell was clicked, so a forced null click will do.
        /// </summary>
        protected override void Process(BlockSpace? clickedCell) => RemoveTutorial();
    }
}

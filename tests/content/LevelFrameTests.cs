/*
 * Plays small made-up levels in the running game and checks that the board, the popups and the
 * saved progress agree. Enter writes a sketch over the file of one fixed level, opens it and waits
 * until the board takes touches. From there a test taps cells and buttons, mostly on a board that
 * one tap wins (OneMoveWin) or that cannot be won by tapping (Hopeless). Results are read from the
 * C# board on one side and from Lua's Progress and Frame on the other.
 */
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform;
using Grelvo.Platform.Engine;
using Grelvo.Platform.Ui;
using Grelvo.Playtest;
using Grelvo.Scene;

namespace Grelvo.Tests.Scripts;

/// <summary>The level's scripts, played by touch in the whole game.</summary>
public sealed class LevelFrameTests : GameTest
{
    private const int LevelNo = GameOrder.PlainLevelNo;

    /// <summary>
    /// Looked up at each use instead of being kept, so that after Enter it is the board of the
    /// level that is open now. It must not be used before a level has been opened.
    /// </summary>
    private static Board Board => LevelManager.CurrentBoard!;

    private int Coins => Game.Evaluate<int>("Progress.Coins()");

    [Fact]
    public void AWinIsSavedAndPaidOnceAndItsPopupShowsTheStars()
    {
        Enter(OneMoveWin());
        int coins = Coins;
        TapCell(0, 0);
        Game.RunUntilOpen("LevelWon");
        Game.RunSeconds(2);

        Assert.Equal(2, Board.StarsWon);
        // The exact sum, taken two seconds after the popup opened, so that a second payment in
        // that time would fail here.
        Assert.Equal(coins + Game.Evaluate<int>("require('Kit.Economy').WinCoins(2, true)"), Coins);
        Assert.Equal(
            ["PRAISE-Star", "PRAISE-Star", "PRAISE-Star-Gray"],
            "123".Select(star => Path.GetFileName(Game.Find($"STAR/{star}")!.Get<ZorpLazyTexture>()!.fileUri)));

        Game.Tap("LevelWon/Continue");
        Game.RunUntilOpen("Lobby");
        Lua($"same(Progress.Stars({LevelNo}), 2, Progress.IsWon({LevelNo}), true)");
    }

    [Fact]
    public void LeavingDuringTheWonSequenceKeepsTheWin()
    {
        Enter(OneMoveWin());
        TapCell(0, 0);
        Game.RunUntil("the logo to go", () => Board.mIsGameWon);
        // Leaves between the win and its popup. The win must be saved all the same, and five
        // seconds later no LevelWon may have opened over the lobby.
        LeaveByPause();
        Game.RunSeconds(5);
        Lua($"same(Progress.IsWon({LevelNo}), true, Frame.Get('LevelWon'), nil)");
    }

    /// <summary>
    /// The back key opened the pause menu over the celebration, and the won popup that took its place could show the
    /// stars and score of the moment and then jump. The key now waits for the result, which comes once and whole.
    /// </summary>
    [Fact]
    public void TheBackKeyDuringTheLeftoverMovesOpensNothingAndTheResultComesWhole()
    {
        Enter(OneMoveWin());
        TapCell(0, 0);
        // The winning tap leaves two of the three moves, so fewer than two means that the leftover
        // moves are being used up.
        Game.RunUntil("the leftover moves", () => Board.mIsGameWon && Board.GetMovesLeft() < 2);
        Game.Press(Key.Back);
        Game.RunUntil("the result", () =>
        {
            // Comes before the press, so each round judges what the press of the round before has
            // done.
            Assert.Equal("Level", Game.TopFrame);
            Game.Press(Key.Back);
            return Game.Holds("Frame.Get('LevelWon') ~= nil");
        });

        (int score, int stars) = (Board.mScore, Game.Evaluate<int>("Frame.Get('Level').stars"));
        // Score and stars are taken as soon as the popup is there, with no move left over, and
        // must be the same three seconds later.
        Assert.Equal(("LevelWon", 2, 0), (Game.TopFrame, stars, Board.GetMovesLeft()));
        Game.RunSeconds(3);
        Assert.Equal((score, stars, 2), (Board.mScore, Game.Evaluate<int>("Frame.Get('Level').stars"), Board.StarsWon));
        Game.Press(Key.Back);
        Game.RunUntilOpen("Lobby");
        Lua($"same(Progress.Stars({LevelNo}), 2)");
    }

    [Fact]
    public void ALostLevelGoesOnForCoinsOrAVideoAndCanBeTriedAgain()
    {
        Enter(Hopeless());
        Lua("Progress.AddCoins(150 - Progress.Coins())");
        Lose();
        // Taps the spot directly, in the popup's first moment. The same button works with the next
        // tap, and takes 100 of the 150 coins for five moves.
        Game.TapWorld(Game.Find("LevelLost/Buy")!.Transform.Position);
        Assert.True(Coins == 150, "A tap in the popup's first moment was meant for the board.");
        Game.Tap("LevelLost/Buy");
        Assert.Equal((50, 5), (Coins, Board.GetMovesLeft()));

        Lose();
        // The 50 coins left do not pay for another 100, so a notice opens and neither coins nor
        // moves change.
        Game.Tap("LevelLost/Buy");
        Game.Tap("Notice/Go");
        Assert.Equal((50, 0), (Coins, Board.GetMovesLeft()));

        Game.Tap("LevelLost/Watch");
        Game.RunUntil("the reward", () => Board.GetMovesLeft() == 5);
        Lose();
        Game.Tap("LevelLost/Retry");
        AwaitStart();
        Assert.Equal((50, 1, 0), (Coins, Board.GetMovesLeft(), Board.mScore));
    }

    /// <summary>
    /// A missed goal's count hung below the goals' well, and the goal's cross lay over its digits. The cross is taken
    /// as the sprite's whole square, margins and all, so that it is clear of the count whatever its drawing.
    /// </summary>
    [Fact]
    public void TheCountOfAMissedGoalLiesInsideTheWellAndBelowTheCross()
    {
        Enter(Hopeless());
        Lose();
        Game.RunSeconds(1);

        Rect well = Widget.MeasureBounds(Game.Find("LevelLost/Body/GoalsWell")!.Transform, null);
        Transform goal = Game.Find("LevelLost/Body/Goals/Row/Goal1")!.Transform;
        Label count = goal.Find<Label>("TEXT")!;
        Rect digits = Widget.MeasureBounds(count.Transform, null);
        SpriteRenderer cross = goal.Find<SpriteRenderer>("Check")!;
        Vector3 crossSize = new Vector3(cross.Sprite!.Size, 1) * cross.Transform.WorldScale;
        float crossBottom = cross.Transform.Position.Y - crossSize.Y / 2;

        Assert.Equal("9", count.Text);
        // The union equals the well only if the digits stick out on no side.
        Assert.True(well.Union(digits) == well, $"The count {digits} spills out of the well {well}.");
        Assert.True(digits.Max.Y <= crossBottom, $"The count {digits} reaches the cross, whose bottom is {crossBottom}.");
    }

    [Fact]
    public void AWinThatArrivesAfterTheLossTakesItsPopupAway()
    {
        Enter(Hopeless());
        Lose();
        // Meets the goal by hand while the loss popup is up: nine calls for the nine green cubes
        // that Hopeless asks for and never deals.
        for (int cube = 0; cube < 9; cube++)
            Board.CollectIfNeeded(CollectGoal.GreenCube);
        FallDownManager.StartRunning();

        Game.RunUntil("the win", () => Board.mInWinState);
        Assert.Equal("Level", Game.TopFrame);
        Game.RunUntilOpen("LevelWon");
        Lua($"same(Progress.IsWon({LevelNo}), true)");
    }

    [Theory]
    [InlineData("Hammer", "HAMMER")]
    [InlineData("RayGun", "RAY_GUN")]
    [InlineData("Pinata", "PINATA")]
    [InlineData("Yoyo", "YOYO")]
    public void ABoosterIsCancelledForNothingSpentByItsUseAndOfferedWhenNoneIsLeft(string button, string item)
    {
        Enter(Hopeless());
        Lua($"Progress.AddItem(Item.{item}, 1 - Progress.ItemCount(Item.{item}))");
        Game.Tap($"Boosters/{button}");
        Assert.NotEqual(UserTouchState.Normal, BoardUiPuzzle.main!.CurrentTouchState);
        Game.Tap($"Boosters/{button}");
        Assert.Equal(UserTouchState.Normal, BoardUiPuzzle.main.CurrentTouchState);
        Game.Tap($"Boosters/{button}");
        Game.Tap("Level/Pause");
        Game.Tap("LevelPause/Resume");
        // Tells that the pause left the booster armed: this press disarms it and stays in the
        // level. Had the pause disarmed it, the press would have opened LevelPause, as the next
        // one does.
        Game.Press(Key.Back);
        Assert.Equal((UserTouchState.Normal, "Level"), (BoardUiPuzzle.main.CurrentTouchState, Game.TopFrame));
        Game.Press(Key.Back);
        Assert.Equal("LevelPause", Game.TopFrame);
        Game.Tap("LevelPause/Resume");

        Game.Tap($"Boosters/{button}");
        TapCell(1, 1);
        Game.RunSeconds(5);
        // Using the booster counts as no move, and it takes the one item that the cancelled tries
        // left untouched.
        Assert.Equal(0, Board.mMovesPerformed);
        Lua($"same(Progress.ItemCount(Item.{item}), 0)");

        Lua("Progress.AddCoins(1000)");
        Game.Tap($"Boosters/{button}");
        Game.Tap("ItemOffer/Go");
        Game.RunUntil("the booster to be armed", () => BoardUiPuzzle.main.CurrentTouchState != UserTouchState.Normal);
    }

    [Fact]
    public void ChosenItemsAreSpentOnlyAsFarAsTheyFindACell()
    {
        Lua("Progress.SetChosen(Item.BOMB, true) Progress.SetChosen(Item.WIND_BALL, true)");
        // Counted before Enter, because entering the level is what spends the chosen items.
        Lua("bombs, balls = Progress.ItemCount(Item.BOMB), Progress.ItemCount(Item.WIND_BALL)");
        Enter(new LevelSketch("RBB").With("maxMoves", 5).With("redcube", 9).Drops("R"));

        Assert.Equal(1, Board.mCurrentLevel.GetCountInGrid(BlockType.Bomb));
        Lua("same(Progress.ItemCount(Item.BOMB), bombs - 1, Progress.ItemCount(Item.WIND_BALL), balls)");
        Lua("same(Progress.IsChosen(Item.BOMB), false)");
    }

    [Fact]
    public void ALevelCanBeLeftInTheMiddleOfAnyEffectAndTheNextIsUnharmed()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            Enter(LevelGenerator.Generate(seed).With("planeHP", 2));
            var random = new Random(seed);
            for (int tap = 0; tap < 4; tap++)
            {
                // Waits from 0 to 59 frames before a tap, so that the level is left at varied
                // points of its effects. The seed fixes both level and waits, so a failure can be
                // repeated.
                Game.RunFrames(random.Next(60));
                TapBestCell();
            }

            Enter(Hopeless());
            Game.RunSeconds(1);
            Assert.False(BoardCheck.IsMoving, $"Seed {seed}");
            Assert.Empty(BoardCheck.HeldCounters(Board).Concat(BoardCheck.Disagreements(Board)));
            // Points from an effect of the level before would show in the score. The seed is
            // compared with itself just to appear in the failure message.
            Assert.Equal((seed, 0, "Level"), (seed, Board.mScore, Game.Evaluate<string>("Frame.Top().frameName")));
        }
    }

    [Fact]
    public void ABoardThatIsDealtAnewForEverCanBeLeft()
    {
        Enter(new LevelSketch("R B G").With("maxMoves", 5).With("redcube", 9).Drops("35"));
        Game.RunSeconds(10);
        LeaveByPause();
        Enter(Hopeless());
        Lose();
    }

    [Fact]
    public void ATutorialCanBePausedAndLeftAndStartsOverNextTime()
    {
        Game.Lua("Screens.ShowLevel(1)");
        Game.RunUntilOpen("Tutorial");
        Game.Press(Key.Back);
        Game.Tap("LevelPause/Resume");
        LeaveByPause();

        Assert.Equal(Outcome.Won, Bot.Play(Game, new GameOrder(Seed: 1) { LevelNo = 1 }).Outcome);
    }

    [Theory]
    [InlineData("{ \"properties\": {")]
    [InlineData("""{"properties": {}, "layers": [{"name": "grid", "width": 9, "height": 10, "data": []}]}""")]
    [InlineData(null)]
    public void ABadOrMissingLevelFileIsLoggedAndRefusedAndTheGameGoesOn(string? text)
    {
        // A number without a level file, so that the null case, which writes none, meets a missing
        // file.
        const int Unshipped = 9000;
        if (text != null)
            Replace(BlockGlobal.GetLevelName(Unshipped) + ".json", text);

        Assert.Equal(Outcome.Rejected, Bot.Play(Game, new GameOrder(Seed: 1) { LevelNo = Unshipped }).Outcome);
        AssertError("Package Exception");
        Enter(Hopeless());
        Lose();
    }

    /// <summary>
    /// The bottom row comes last, so cell (0, 0) lies in the three reds and one tap there meets the
    /// goal. No other neighbours match. The win scores between the second and third star marks,
    /// 4000 and 900000, which makes two stars.
    /// </summary>
    private static LevelSketch OneMoveWin() => new LevelSketch("BGB", "GBG", "RRR").Drops("YPO")
        .With("maxMoves", 3).With("redcube", 3).With("star1", 10).With("star2", 4000).With("star3", 900000);

    /// <summary>
    /// Neither the board nor its drops hold a green cube, so the goal stays at nine and the single
    /// move loses.
    /// </summary>
    private static LevelSketch Hopeless() =>
        new LevelSketch("RRB", "BRR", "RRB").Drops("RB").With("maxMoves", 1).With("greencube", 9);

    private void Enter(LevelSketch sketch)
    {
        // The file has to be in place before ShowLevel, which loads the level by its number.
        Replace(BlockGlobal.GetLevelName(LevelNo) + ".json", sketch.ToJson());
        AssetBundleUri.Locate();
        Game.Lua($"Screens.ShowLevel({LevelNo})");
        AwaitStart();
    }

    private void AwaitStart()
    {
        Game.RunUntilOpen("Level");
        Game.RunUntil("the start", () => Game.Find("Level/Cover") == null && Board.mTapIsUserInteractionEnabled);
    }

    private void TapCell(int x, int y) => Game.TapWorld(Board.CurrentBlockSpaceGrid[x, y].mFrozenPosition);

    /// <summary>
    /// Does nothing when the moves are used up or no tap is worth ranking, so it can be called in
    /// any round of a wait.
    /// </summary>
    private void TapBestCell()
    {
        if (!Board.IsUserOutOfMoves() && new MoveChooser(Board).RankTaps() is [BlockSpace best, ..])
            TapCell(best.X, best.Y);
    }

    /// <summary>
    /// Taps once per round until the popup is there, so it serves for one move as well as for the
    /// five that were bought. The goal must be out of reach, or the level might be won.
    /// </summary>
    private void Lose() => Game.RunUntil("the loss", () =>
    {
        TapBestCell();
        return Game.Holds("Frame.Get('LevelLost') ~= nil");
    });

    private void LeaveByPause()
    {
        Game.Tap("Level/Pause");
        Game.Tap("LevelPause/Leave");
        Game.RunUntilOpen("Lobby");
    }
}

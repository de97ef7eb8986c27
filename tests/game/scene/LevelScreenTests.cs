/*
 * Drives a level through taps, raw touch events and Lua calls, then compares the board's picture,
 * the events sent to the scripts and the mascot's animator state with what is expected. A test
 * either hands a sketch to Play, or adds a numbered level file and lets the scripts load it, which
 * shows what happens in the very frame of the start. Rows of a sketch run from top to bottom while
 * y counts from the bottom, so in a sketch of two rows the first is y 1. Much of what is checked
 * depends on when it happens, so the frames and seconds run between two steps are part of the
 * test.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Scene;

namespace Grelvo.Tests.Scene;

public sealed class LevelScreenTests : LevelTest
{
    /// <summary>
    /// Reads the mascot's state anew at each use, so it can stand in a RunUntil condition. In these
    /// tests 0 is idle, 1 the cheer and 2 sad.
    /// </summary>
    private int Mood => Screen.mCurrentQuibController!.Scenelet.Get<Animator>()!.GetInteger("STATE");

    [Fact]
    public void TheScriptsLoadLoseAndContinueALevel()
    {
        // The number has to agree with the file's name, where it is padded to four digits, or
        // LoadLevel(777) would not meet this sketch.
        BlockGlobal.CurrentLevelNo = 777;
        AddFile("quib-package/quib_0777.json", Sketch("RRBB", "GGYY").With("maxMoves", 1).ToJson());
        Lua("""
            same(BlockPuzzle.ContinueGame(5), false, select("#", BlockPuzzle.GetIsGameWonState()), 0)
            BlockPuzzle.LoadLevel(777)
            """);
        // LoadLevel has returned, but PUZZLE_READY is not sent before a later frame, so the list
        // is still empty here.
        Assert.Empty(Events);
        RunFrames(2);

        // Row 1 is the upper row, so this pops the two reds and spends the single move the level
        // has. The board then fails with 0 moves left.
        Tap(0, 1);
        RunUntil(() => Events.Contains("PUZZLE_FAIL"));
        Assert.Equal(("0", 2), (Screen.mMovesGoalText!.Text, Mood));
        // The won sequence spends every move left, so no more may be left than a level may have, and none taken.
        // The error is the function's own, with no trace of the program in it.
        Lua("""
            for _, moves in ipairs({ 2147483647, 1000, -1, -0.5 - 1 }) do
                same(select(2, pcall(BlockPuzzle.ContinueGame, moves)), "Usage: ContinueGame(moves), moves 0 or more, leaving at most 999")
            end
            same(BlockPuzzle.ContinueGame("x"), true)
            """);
        // A text reads as no moves: nothing is added, but the level is no longer lost.
        Assert.Equal((0, false), (LevelManager.CurrentBoard!.GetMovesLeft(), LevelManager.CurrentBoard.mIsGameLost));
        // Five moves on top of 0 make 5, and the tap on the blue pair at (2, 1) spends one, which
        // is why the goal text reads 4 below.
        Lua("same(BlockPuzzle.ContinueGame(5), true)");
        Tap(2, 1);

        // The list holds one PUZZLE_READY and one PUZZLE_FAIL: going on with a lost level neither
        // announces it again nor lets the earlier failure be sent twice.
        Assert.Equal(["PUZZLE_READY 600", "PUZZLE_FAIL"], Events);
        Assert.Equal(("4", 0), (Screen.mMovesGoalText.Text, Mood));
    }

    [Fact]
    public void ALevelIsBuiltInTheFrameThatStartsItAndTheScriptsHearOfItAFrameLater()
    {
        BlockGlobal.CurrentLevelNo = 777;
        AddFile("quib-package/quib_0777.json", Sketch("RRBB", "GGYY").ToJson());
        Lua("BlockPuzzle.ClearBoadUi() BlockPuzzle.LoadLevel(777)");

        // No frame has run since the Lua call, so the flag and the blocks checked here must have
        // been set within LoadLevel itself.
        Assert.True(LevelManager.mIsLevelDataLoaded);
        Assert.All(Board.CurrentBlockSpaceGrid.WalkOnExistings(), cell => Assert.True(cell.HasBlock()));
        Assert.Empty(Events);
        RunFrames();
        Assert.Equal(["PUZZLE_READY 600"], Events);
        // A second without input must leave the board as sketched, with no move counted and no
        // cube replaced.
        RunSeconds(1);
        Assert.Equal(0, Board.mMovesPerformed);
        Assert.Equal(["RRBB", "GGYY"], Picture);
    }

    /// <summary>
    /// What a script does in the frame in which it starts a level meets the board as a whole: pre-level items asked
    /// for at once find their cells, announced a frame later, and a level left at once is not taken for loaded.
    /// </summary>
    [Fact]
    public void AScriptMeetsTheWholeBoardInTheFrameOfTheLevelsStart()
    {
        BlockGlobal.CurrentLevelNo = 777;
        AddFile("quib-package/quib_0777.json", Sketch("RRBB", "GGYY").Drops("R").ToJson());
        // The three calls share one chunk, so no frame passes between them. The item is requested
        // before PUZZLE_READY has been sent, and can find a cell just because the board is already
        // filled.
        Lua("BlockPuzzle.ClearBoadUi() BlockPuzzle.LoadLevel(777) BlockPuzzle.ClickToCarrySpecialItem(1, 0, 0)");
        Assert.True(LevelManager.mIsLevelDataLoaded);
        Assert.Equal(["USEITEM BOMB"], Events);
        RunFrames();
        Assert.Equal(["USEITEM BOMB", "PUZZLE_READY 600"], Events);

        // The level is cleared in the chunk that loads it. Three frames give the postponed part of
        // the start time to run, and it must not set the loaded flag for a board that is gone.
        Lua("BlockPuzzle.ClearBoadUi() BlockPuzzle.LoadLevel(777) BlockPuzzle.ClearBoadUi()");
        RunFrames(3);
        Assert.False(LevelManager.mIsLevelDataLoaded);
    }

    [Fact]
    public void TheMascotCheersAFinishedGoalAndTurnsSadAtThreeMoves()
    {
        // The first tap collects both reds and so finishes that goal with 4 moves left, which
        // brings the cheer. The second tap leaves 3, the count at which the mascot turns sad.
        Play(Sketch("RRBBGG").With("maxMoves", 5).With("redcube", 2));
        RunSeconds(4);

        Tap(0, 0);
        RunUntil(() => Mood == 1);
        RunUntil(() => Mood == 0);
        Tap(2, 0);
        // The change to sad does not come with the tap: the mood is still 0 here and 2 half a
        // second later. The next test buys its moves within this gap.
        Assert.Equal(0, Mood);
        RunSeconds(0.5);

        Assert.Equal(2, Mood);
    }

    [Fact]
    public void MovesBoughtJustAsTheMascotIsAboutToTurnSadKeepItIdle()
    {
        // The tap takes the level from 4 moves to 3, which would turn the mascot sad after a short
        // delay. The 5 moves bought at once make 8, so the mood must be judged by the count at the
        // end of that delay.
        Play(Sketch("RRBBGG").With("maxMoves", 4));
        Tap(0, 0);
        Lua("BlockPuzzle.ContinueGame(5)");
        // One second is longer than the half second after which the test above sees the sad state,
        // so a change still pending would show by now.
        RunSeconds(1);
        Assert.Equal(0, Mood);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TheSuggestedCubesWiggleUnlessABoosterIsArmed(bool isArmed, int state)
    {
        Play(Sketch("RRB"));
        if (isArmed)
            Screen.mBoosterManagerUi!.HammerBoosterButtonTapped();

        Board.SuggestTap();

        // The red pair in columns 0 and 1 is the suggested group and takes the expected state. The
        // lone blue in column 2 stays at 0 in both cases.
        Assert.Equal([state, state, 0], Enumerable.Range(0, 3).Select(
            x => Cell(x, 0).CurrentBlock!.ParentContainer!.Get<Animator>()!.GetInteger("STATE")));
    }

    [Fact]
    public void AShakeLeavesNeitherALandingItemNorTheNextLevelOutOfPlace()
    {
        // Clearing the red pair in the bottom row lets the blue and the green above it fall, so a
        // block lands in (0, 0) while the board is shaking.
        Play(Sketch("BGY", "RRY"));
        // The position is taken before the shake starts, so it is the cell's place at rest and not
        // one displaced by the shake.
        Vector3 home = Cell(0, 0).mFrozenPosition;
        ShakeAnimation.ShakeBoard(1, 12, 8, ShakeAnimation.Direction.XY);
        Tap(0, 0);
        RunSeconds(2);
        Assert.Equal(0, Vector3.Distance(home, Cell(0, 0).CurrentBlock!.Transform.Position), 4);

        // This shake is still under way when Play replaces the level, so the new cells and blocks
        // are set up on a board that may be off its rest position. Block and cell must still agree
        // once it has ended.
        ShakeAnimation.ShakeBoard(1, 12, 8, ShakeAnimation.Direction.XY);
        Play(Sketch("RRB"));
        RunSeconds(2);
        Assert.Equal(0, Vector3.Distance(Cell(0, 0).mFrozenPosition, Cell(0, 0).CurrentBlock!.Transform.Position), 4);
    }

    /// <summary>Sixteen rockets all but surely show both directions where the choice is left to chance.</summary>
    [Theory]
    [InlineData(2, 0, 5, "|")]
    [InlineData(2, 4, 3, "|")]
    [InlineData(2, 6, 1, "-")]
    [InlineData(2, 3, 1, "-|")]
    [InlineData(3, 0, 5, "-|")]
    public void OnLevelTwoRocketsPointWhereThereIsRoom(int levelNo, int x, int y, string directions)
    {
        // On level 2 the cells (0, 5) and (4, 3) give upright rockets and (6, 1) gives level ones,
        // while (3, 1) leaves it to chance. On level 3 even (0, 5) is left to chance, so the rule
        // hangs on the level's number as well as on the cell.
        Play(Sketch([.. Enumerable.Repeat("RRRRRRR", 7)]), levelNo);
        BoardUi view = LevelManager.mInstance!.mCurrentBoardUi!;

        // The query is lazy: the rockets are created while the assertion enumerates it.
        // Enumerating it a second time would create sixteen more.
        IEnumerable<char> made = Enumerable.Range(0, 16)
            .Select(_ => view.CreateSpecialItem(GeneratedSpecialItemType.Rotor, MatchColorType.Red, Cell(x, y)))
            .Select(rocket => ((RotorRocketItem)rocket!).mRotorIsHorizontal ? '-' : '|');
        // Ordering puts '-' before '|', so a mixed result reads "-|" whichever came first. At even
        // odds, sixteen rockets would all point the same way about once in 32768 runs.
        Assert.Equal(directions, string.Concat(made.Distinct().Order()));
    }

    [Fact]
    public void AScreenThatGoesAfterItsSuccessorHasComeLeavesItInCharge()
    {
        // The new screen is created before a frame has run, so the old one's teardown can come
        // after the new one has registered itself. The three frames below give it time to do so.
        Screen.Scenelet.Destroy();
        BoardUiPuzzle next = PkgBundleMgr.Load<Template>("Game/LevelScreen")!.Instantiate(Root).Get<BoardUiPuzzle>()!;
        RunFrames(3);

        // Both the static reference and the level manager's goals board must still belong to the
        // new screen. A teardown that cleared them without checking whose they are would fail
        // here.
        Assert.Same(next, BoardUiPuzzle.main);
        Assert.Same(next.mGoalsBoard, LevelManager.mInstance!.mGoalsBoard);
    }

    [Fact]
    public void ALoneCubeWobblesAtEveryTapAndThenLetsItsAnimatorSleep()
    {
        // The red cube has no neighbour of its colour, so a tap on it makes no move and the cube
        // stays in place for the second round.
        Play(Sketch("RBB"));
        AbstractBlock cube = Cell(0, 0).CurrentBlock!;
        Transform sprite = cube.CachedParentItem!.Find("Sprite")!;

        // The first round ends with the animator disabled, so the second shows that a tap wakes it
        // again.
        for (int tap = 0; tap < 2; tap++)
        {
            Tap(0, 0);
            RunFrames(3);
            Assert.NotEqual(0f, sprite.LocalAngles.Z);
            RunSeconds(1.5);
            // The angle is compared exactly: the wobble has to end at 0 and not near it, because a
            // disabled animator would leave the sprite tilted for good.
            Assert.Equal((0f, false), (sprite.LocalAngles.Z, cube.ParentContainer!.Get<Animator>()!.Enabled));
        }
    }

    /// <summary>
    /// The function returns an item id and a count, twice over. As the draw is random it is
    /// repeated twenty times, each time expecting two different ids from 21005 upwards with a count
    /// of 1.
    /// </summary>
    [Fact]
    public void TheRandomGiftsAreTwoDifferentItems() => Lua("""
        for _ = 1, 20 do
            local first, one, second, another = BlockPuzzle.GetSpecialItemRandom()
            assert(first ~= second and first >= 21005 and second >= 21005)
            same(one, 1, another, 1)
        end
        """);

    [Fact]
    public void OnlyTheFirstFingerCountsAndOnlyIfTheBoardWasFreeAtItsPress()
    {
        Play(Sketch("RRBB"));

        // The board is blocked at the press and free again at the release. The press decides, so
        // the red pair stays.
        Board.IncreaseBlockerCount();
        Mouse.Press(PixelOf(0, 0));
        RunFrames();
        Board.DecreaseBlockerCount();
        Mouse.Release(PixelOf(0, 0));
        RunFrames();
        Assert.Equal(["RRBB"], Picture);

        // The finger's number doubles as the column it touches. Finger 2 presses and releases on
        // the blues while finger 0 is held on the reds, so a board that listened to both would
        // lose both pairs.
        foreach ((int finger, TouchStage stage) in (ReadOnlySpan<(int, TouchStage)>)
            [(0, TouchStage.Pressed), (2, TouchStage.Pressed), (2, TouchStage.Released), (0, TouchStage.Released)])
        {
            Mouse.Add(InputEvent.Touched(finger, stage, PixelOf(finger, 0)));
            RunFrames();
        }

        Assert.Equal(["..BB"], Picture);
    }

    [Fact]
    public void TheMousesButtonsAreFingersZeroToTwoWhileNoFingerIsDown()
    {
        var heard = new HeardTouches();
        // The provider is static and outlives the test, so the listener is removed in a finally
        // block. Left registered, it would go on receiving touches from later tests.
        TouchInputProvider.RegisterTouch(heard);
        try
        {
            foreach ((int id, TouchStage stage) in (ReadOnlySpan<(int, TouchStage)>)
            [
                (Touch.MouseId, TouchStage.Pressed), (Touch.RightMouseId, TouchStage.Pressed),
                (Touch.MiddleMouseId, TouchStage.Pressed), (Touch.MouseId, TouchStage.Released),
                (Touch.RightMouseId, TouchStage.Released), (Touch.MiddleMouseId, TouchStage.Released),
                (0, TouchStage.Pressed), (Touch.RightMouseId, TouchStage.Pressed), (0, TouchStage.Released),
                (Touch.RightMouseId, TouchStage.Released),
            ])
            {
                Mouse.Add(InputEvent.Touched(id, stage, Vector2.One));
                RunFrames();
            }
        }
        finally
        {
            TouchInputProvider.UnregisterTouch(heard);
        }

        // The three buttons arrive as fingers 0, 1 and 2. Of the last four inputs just the
        // finger's two are heard: the right button pressed while it was down yields neither a
        // begin nor, after the finger has gone, an end.
        Assert.Equal(["begin 0", "begin 1", "begin 2", "end 0", "end 1", "end 2", "begin 0", "end 0"], heard.Calls);
    }

    [Theory]
    [InlineData(Touch.RightMouseId)]
    [InlineData(Touch.MiddleMouseId)]
    public void TheMousesOtherButtonsTapTooButNotWhileAFingerIsDown(int button)
    {
        Play(Sketch("RRBB"));

        // The button's first click falls between the finger's press and release and must do
        // nothing. Its second comes after the finger has gone and must pop the reds.
        foreach ((int id, TouchStage stage, int x) in (ReadOnlySpan<(int, TouchStage, int)>)
        [
            (0, TouchStage.Pressed, 2), (button, TouchStage.Pressed, 0), (button, TouchStage.Released, 0),
            (0, TouchStage.Released, 2), (button, TouchStage.Pressed, 0), (button, TouchStage.Released, 0),
        ])
        {
            Mouse.Add(InputEvent.Touched(id, stage, PixelOf(x, 0)));
            RunFrames();
            // Checked as soon as the finger lifts: the blues it tapped are gone, and the reds show
            // that the button's click in between was ignored.
            if (id == 0 && stage == TouchStage.Released)
                Assert.Equal(["RR.."], Picture);
        }

        Settle();
        Assert.Equal(["...."], Picture);
    }

    [Fact]
    public void AButtonLetGoWhileAFingerIsDownEndsItsPressOnceTheFingerIsGone()
    {
        Play(Sketch("RRBB"));

        // The right button is pressed first and released while the finger is down, so its release
        // cannot be delivered at once. If it were lost, the board would go on waiting for the
        // button and refuse later taps.
        foreach ((int id, TouchStage stage, int x) in (ReadOnlySpan<(int, TouchStage, int)>)
        [
            (Touch.RightMouseId, TouchStage.Pressed, 0), (0, TouchStage.Pressed, 2),
            (Touch.RightMouseId, TouchStage.Released, 0), (0, TouchStage.Released, 2),
        ])
        {
            Mouse.Add(InputEvent.Touched(id, stage, PixelOf(x, 0)));
            RunFrames();
        }

        // The board has had the right button's release, so the next press is its own.
        RunFrames();
        // The reds went by the button's press in column 0. The blues remain although the finger
        // pressed and released on them, as its touch came during the button's.
        Assert.Equal(["..BB"], Picture);
        Settle();
        // An ordinary tap must work again, which shows that no press is still held.
        Tap(2, 0);
        Settle();
        Assert.Equal(["...."], Picture);
    }

    [Fact]
    public void APressOnAButtonNeverReachesTheBoardButDoesNotBlockTheNext()
    {
        Play(Sketch("RRBB"));

        // The press lands on the hammer's button and the release on a red cell. The tap that
        // follows pops the blues, so the refused press has left nothing behind.
        Mouse.Press(Viewport.ToPixel(Screen.mBoosterManagerUi!.HammerBoosterButton.Transform.Position.AsVector2()));
        RunFrames();
        Mouse.Release(PixelOf(0, 0));
        RunFrames();
        Tap(2, 0);

        Assert.Equal(["RR.."], Picture);
    }

    [Theory]
    [InlineData(Touch.RightMouseId)]
    [InlineData(Touch.MiddleMouseId)]
    public void TheMousesOtherButtonsAreKeptFromTheBoardByWidgetsAndUseTheArmedBooster(int button)
    {
        Play(Sketch("RRBB"));
        Vector2 hammer = Viewport.ToPixel(Screen.mBoosterManagerUi!.HammerBoosterButton.Transform.Position.AsVector2());
        // Press and release go into separate frames, as a real click would, and may lie at
        // different places, so that a press can start on a widget and end over a cell.
        void Click(int id, Vector2 from, Vector2 to)
        {
            Mouse.Add(InputEvent.Touched(id, TouchStage.Pressed, from));
            RunFrames();
            Mouse.Add(InputEvent.Touched(id, TouchStage.Released, to));
            RunFrames();
        }

        // A press on a widget, such as one that covers the board, is the widget's and never a move.
        Click(button, hammer, PixelOf(0, 0));
        Assert.Equal(["RRBB"], Picture);

        // The left button's click on the booster's button leaves that selected; this button's press on a cell clears it.
        BlockGlobal.HammerItemCount = 1;
        Click(Touch.MouseId, hammer, hammer);
        Lua("BlockPuzzle.ClickToUseHammer()");
        Click(button, PixelOf(3, 0), PixelOf(3, 0));
        // The event shows that the click on the cell used the hammer. An ordinary tap on the blue
        // pair would have changed the board without sending it.
        Assert.Contains("USEITEM HAMMER", Events);
    }

    [Fact]
    public void InRecordingModeTheMoveWaitsForTheDrawnFinger()
    {
        Play(Sketch("RRBB"));
        Lua("BlockPuzzle.ClickToUsedRecording(true)");
        // The tap is accepted while recording is on, but its move is held back. Turning recording
        // off does not release it, and the tap at (2, 0) is dropped because the first is still
        // pending.
        Tap(0, 0);
        Lua("BlockPuzzle.ClickToUsedRecording(false)");
        Tap(2, 0);
        Assert.Equal(["RRBB"], Picture);

        // Interaction comes back once the drawn finger has arrived and the held move is made, so
        // this waits for that instead of a fixed time.
        RunUntil(() => Board.mTapIsUserInteractionEnabled);

        Assert.Equal(["..BB"], Picture);
        // The drawn finger stands on the cell tapped first, not on the one whose tap was dropped.
        Assert.True(Vector3.Distance(Cell(0, 0).mFrozenPosition, Screen.FingerControl!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void TheFrameGoesRoundHolesAndCrossesAtCorners()
    {
        // The holes are at (2, 2) and (1, 1) and touch at one corner, which gives inner corners,
        // sides and a crossing on one small board.
        Play(Sketch("RR#", "R#B", "RRB"));

        // Cuts the first ten characters, which the expected names leave out. A shorter sprite name
        // would throw here.
        string Piece(int x, int y, int index) => Cell(x, y).CurrentBlockSpaceUi!.Borders[index].SpriteName![10..];
        Assert.Equal(["LeftBottomCorner", "Bottom-Side", "Left-Side", "Middle"], [.. ((int[])[1, 2, 4, 5]).Select(
            index => Piece(0, 0, index))]);
        // Border indices run from 1 at the lower left to 9 at the upper right, and the number in
        // an Interior name tells on which side of the corner the hole lies. The lower left corner
        // of (1, 1) has its hole to the upper right, hence Interior-9. At the lower left of (2, 2)
        // two holes meet two cells, hence Cross-1.
        Assert.Equal(
            ["Interior-9", "Interior-7", "Interior-3", "Cross-1", "Top-Side", "Right-Side", "0", "RightTopCorner"],
            [
                Piece(1, 1, 1), Piece(2, 1, 1), Piece(1, 2, 1), Piece(2, 2, 1), Piece(1, 1, 2), Piece(1, 1, 4),
                Piece(2, 2, 9), Piece(2, 2, 3),
            ]);
    }

    [Theory]
    [InlineData(9, 9, -272, -216)]
    [InlineData(4, 3, -102, -12)]
    public void TheBoardIsCentredOnEvenUnits(int columns, int rows, float x, float y)
    {
        // A cell is 68 units wide, and x is minus half the distance between the outer columns: 8 *
        // 34 = 272 for nine, 3 * 34 = 102 for four. For y the same sum is raised by 56: -272 + 56
        // = -216 for nine rows, -68 + 56 = -12 for three.
        Screen.grid!.ArrangeBoardUiPosition(columns, rows);

        Assert.Equal(new Vector3(x, y, 0f), Screen.grid.Transform.LocalPosition);
        Assert.Equal(0.866f, Screen.grid.mFallPointY, 0.002f);
    }

    [Fact]
    public void TheDesignSizeIsMeasuredBetweenPinnedMarkersAndScalesWhatComesLater()
    {
        // The screen stays inactive until the sizer has its container and both markers, since
        // activating it is what starts the measuring.
        var screen = new Scenelet("Screen", Root) { Active = false };
        screen.Add<StretchedSticker>().borderPadding = new Vector2(80f, 1f);
        CameraSizer sizer = screen.Add<CameraSizer>();
        sizer.Container = screen;
        sizer.topPosition = Marker(DelegateSticker.Side.TopRight);
        sizer.bottomPosition = Marker(DelegateSticker.Side.BottomLeft);
        screen.Active = true;
        RunFrames();

        Assert.Equal((640, 1280), (sizer.mDesignWidth, sizer.mDesignHeight));
        // A bar created after the measuring takes its scale from the measured width, 640 of 768,
        // or about 0.83.
        Assert.Equal(640f / 768f, new Scenelet("Bar").Add<TopBarController>().Transform.LocalScale.X);
        // The scripts see half the design height on either side of the centre, with the top at
        // -640 and the bottom at 640. Half the width, 320, bounds x.
        Lua("""
            local x, y = BlockFlowing.GetTopPosition()
            assert(math.abs(x) <= 320)
            same(y, -640, select(2, BlockFlowing.GetBottomPosition()), 640)
            """);

        Scenelet Marker(DelegateSticker.Side side)
        {
            DelegateSticker marker = new Scenelet("Marker", screen.Transform).Add<DelegateSticker>();
            (marker.widgetContainer, marker.side) = (screen, side);
            return marker.Scenelet;
        }
    }

    [Fact]
    public void AnEffectReturnsOnceAtTheLastTimeItWasGiven()
    {
        Glim_TrailParticlePlayer effect = Glim_TrailParticlePlayer.PlayAt("Game/BombCrashParticle", Vector3.Zero, 1f)!;
        effect.DeadToInstantly();
        // The effect ended above is handed out again, so the same object now carries the new time
        // of 1.5 seconds in place of the old 1.
        Assert.Same(effect, Glim_TrailParticlePlayer.PlayAt("Game/BombCrashParticle", Vector3.Zero, 1.5f));

        RunSeconds(1.2);
        // At 1.2 seconds this moves the end to 2.2. The effect must therefore still be there at
        // 2.1, past the 1.5 it was started with, and be gone at 2.3.
        effect.DeadToGreenRecycle(1f);
        RunSeconds(0.9);
        Assert.True(effect.Scenelet.IsActiveInTree);
        RunSeconds(0.2);
        Assert.False(effect.Scenelet.IsActiveInTree);
    }

    [Fact]
    public void TheWonDialogTurnsTheEarnedStarsGoldInTurn()
    {
        var dialog = new Scenelet("Dialog", Root);
        Transform row = new Scenelet("STAR", dialog.Transform).Transform;
        ZorpLazyTexture[] slots = [.. "123".Select(name => new Scenelet($"{name}", row).Add<ZorpLazyTexture>())];
        dialog.Add<WonDialogAnimation>();
        SetGlobal("dialog", dialog);
        // A slot counts as grey while its texture's name ends in "Gray", so "*--" means that the
        // first star alone has turned gold.
        string Stars() => string.Concat(slots.Select(slot => slot.fileUri!.EndsWith("Gray") ? '-' : '*'));

        Lua("BlockPuzzle.ClickToWonDialog(dialog, 2)");
        RunSeconds(0.4);
        Assert.Equal("*--", Stars());
        RunSeconds(2);
        Assert.Equal("**-", Stars());

        // A star that a new start finds in the air does not stay there.
        Lua("BlockPuzzle.ClickToWonDialog(dialog, 1)");
        RunFrames(5);
        // Five frames in, the dialog has two children: the row and the star in flight. This makes
        // sure that the restart below really interrupts a flight.
        Assert.Equal(2, dialog.Transform.Children.Length);
        Lua("BlockPuzzle.ClickToWonDialog(dialog, 1)");
        RunSeconds(1);
        Assert.Equal([row], dialog.Transform.Children.ToArray());
    }

    [Fact]
    public void StarsFlyToTheMapHighestFirstAndAreCountedAsTheyBurst()
    {
        var item = new Scenelet("Item", Root);
        Scenelet[] stars = [.. "123".Select(name => new Scenelet($"STAR-{name}", item.Transform))];
        WonStarGainAnimation gain = item.Add<WonStarGainAnimation>();
        gain.FallToTarget = Screen.MovesControl;

        gain.PlayAnimation(2);
        RunSeconds(1);
        // Two stars were earned, so the third is hidden from the start. The second has already
        // flown, and the first is still waiting its turn.
        Assert.Equal([true, false, false], stars.Select(star => star.Active));
        RunSeconds(0.5);

        Assert.Equal(["FLUSH_STARGAIN 1", "FLUSH_STARGAIN 2"], Events);

        // The flights above hid the stars, so a new start has to bring each one back, shown and at
        // full size.
        gain.PlayAnimation(3);
        Assert.All(stars, star => Assert.Equal((true, 1f), (star.Active, star.Transform.LocalScale.X)));
    }

    private sealed class HeardTouches : ITouchEvent
    {
        public List<string> Calls { get; } = [];

        public bool OnTouchBegin(int fingerId, Vector2 pos)
        {
            Calls.Add($"begin {fingerId}");
            return true;
        }

        /// <summary>
        /// Moves are left out of the record, so the lists compared hold nothing but begins and
        /// ends.
        /// </summary>
        public void OnTouchMove(int fingerId, Vector2 pos) { }

        public void OnTouchEnd(int fingerId, Vector2 pos) => Calls.Add($"end {fingerId}");
    }
}

using Grelvo.Boards;
using Grelvo.Desktop;
using Grelvo.Platform;
using Grelvo.Platform.Ui;
using Grelvo.Playtest;
using Grelvo.Scene;

namespace Grelvo.Tests.Faults;

/// <summary>
/// Works the game with random touches, drags, keys and window sizes. Blind luck would never get far, so many of its
/// taps aim at a button or a group, and each visit to a level begins with that level's start popup opened for it.
/// </summary>
internal sealed class Monkey
{
    private const int SecondFinger = 1;
    private const int LargestWindowSide = 3000;

    private static readonly string[] sBoosters = ["Hammer", "RayGun", "Pinata", "Yoyo"];

    private readonly HeadlessGame mGame;
    private readonly SteppedTime mTime;
    private readonly Random mRandom;
    private readonly Action[] mMischief;
    private readonly List<string> mDone = [];

    public Monkey(HeadlessGame game, SteppedTime time, Random random)
    {
        (mGame, mTime, mRandom) = (game, time, random);
        (Action Act, int Weight)[] acts =
        [
            (TapButton, 10), (TapAnywhere, 3), (Drag, 4), (TapWithTwoFingers, 2), (Escape, 2), (Resize, 1), (Wheel, 1),
            (Stall, 1), (Idle, 1),
        ];
        mMischief = [.. acts.SelectMany(act => Enumerable.Repeat(act.Act, act.Weight))];
        game.Lua("""
            Seen = {}
            local present, use = Frame.Base.Present, Progress.UseItem
            function Frame.Base:Present(first, ...)
                table.insert(Seen, "frame:" .. self.Component:GetName())
                if self.Component:GetName() == "Level" or self.Component:GetName() == "Tutorial" then
                    table.insert(Seen, self.Component:GetName():lower() .. ":" .. first)
                end
                return present(self, first, ...)
            end
            function Progress.UseItem(item)
                table.insert(Seen, "item:" .. item)
                return use(item)
            end
            """);
    }

    /// <summary>What has been done and reached so far, as in "act:Drag", "frame:Settings" and "level:12".</summary>
    public IEnumerable<string> Coverage =>
        mDone.Concat(mGame.Evaluate<string>("table.concat(Seen, ' ')")!.Split(' '));

    private static Board Board => LevelManager.CurrentBoard!;

    /// <summary>Null while the screens change.</summary>
    private string? TopFrame => mGame.Holds("Screens.IsChanging()") ? null : mGame.TopFrame;

    private bool IsOnBoard => TopFrame == "Level" && UiInput.ObjectAt(Viewport.Size / 2) == null;

    /// <summary>Some time in the lobby, then some in the level, wherever the taps lead from there.</summary>
    public void Visit(int level)
    {
        Supply(level);
        Roam(mRandom.Next(5, 25), playShare: 0.5, until: () => false);
        ReturnToLobby();

        mGame.Lua($"Frame.Open('LevelStart', {level})");
        for (int toggles = mRandom.Next(3); toggles > 0 && TopFrame == "LevelStart"; toggles--)
            mGame.Tap("LevelStart/Items/" + mRandom.Pick(["ROCKET", "BOMB", "WINDBALL"]));
        if (TopFrame == "ItemOffer")
            mGame.Press(Key.Back);
        mGame.Tap("LevelStart/Play");

        // Only a calm player ever gets to the end of a level.
        mGame.RunUntil("the level", () => mGame.Holds("Frame.Get('Level') ~= nil"));
        Roam(mRandom.Next(10, 80), playShare: mRandom.Pick([0.5, 0.8, 0.95]), until: () => TopFrame == "Lobby");
        if (IsOnBoard)
            CheckBoardOrFlee();
        ReturnToLobby();
    }

    /// <summary>By the back key and the pause menu alone, so it shows that the game still answers.</summary>
    private void ReturnToLobby() => mGame.RunUntil("the way back to the lobby", () =>
    {
        // Keys and the store's answers may still be on their way.
        mGame.RunFrames(4);
        if (TopFrame == "LevelPause" && mGame.Find("HostCard") == null)
            mGame.TapWorld(mGame.Find("LevelPause/Leave")!.Transform.Position);
        else if (TopFrame != "Lobby" || mGame.Find("HostCard") != null || !mGame.Holds("Frame.Top():IsOnMap()"))
            mGame.Press(Key.Back);
        else
            return true;
        return false;
    });

    /// <summary>A new day, with the level open and with much or little to spend.</summary>
    private void Supply(int level)
    {
        mTime.Epoch += TimeSpan.FromDays(1);
        mGame.StandIns.Host.Ads.Refusal = mRandom.OneIn(6) ? "no fill" : null;
        mGame.StandIns.Host.Store.Refusal = mRandom.OneIn(6) ? "declined" : null;
        mGame.Lua($$"""
            Progress.Together(function()
                if {{level}} > 1 then Progress.RecordWin({{level}} - 1, 1) end
                Progress.Set("daily", {})
                Progress.Set("noAds", {{(mRandom.OneIn(5) ? "true" : "false")}})
                Progress.AddCoins({{mRandom.Pick([0, 150, 2000])}} - Progress.Coins())
                for _, item in ipairs(require("Lobby.Goods").ITEMS) do
                    Progress.AddItem(item, {{mRandom.Next(4)}} - Progress.ItemCount(item))
                end
            end)
            """);
    }

    private void Roam(double seconds, double playShare, Func<bool> until)
    {
        for (double end = Clock.Time + seconds; Clock.Time < end && mGame.Errors.Count == 0 && !until();)
        {
            bool plays = TopFrame is "Level" or "Tutorial" or "LevelPause" && mRandom.NextDouble() < playShare;
            Action act = plays ? Play : mRandom.Pick(mMischief);
            mDone.Add("act:" + act.Method.Name);
            act();
            mGame.RunFrames(mRandom.OneIn(3) ? 0 : mRandom.Next(20));
        }
    }

    private void CheckBoardOrFlee()
    {
        if (mRandom.OneIn(3))
        {
            int still = 0;
            bool IsSound() => !BoardCheck.HeldCounters(Board).Concat(BoardCheck.Disagreements(Board)).Any();
            mGame.TryRunUntil(() => (still = BoardCheck.IsMoving ? 0 : still + 1) > 20 && IsSound(), 90);
            Assert.False(BoardCheck.IsMoving, "The board does not settle.");
            Assert.Empty(BoardCheck.HeldCounters(Board).Concat(BoardCheck.Disagreements(Board)));
            mDone.Add("end:checked-at-rest");
            return;
        }

        // By the menu, the effect would mostly be over before the fade is.
        Play();
        mGame.RunFrames(mRandom.Next(15));
        mDone.Add(BoardCheck.IsMoving ? "end:closed-in-mid-effect" : "end:closed-at-rest");
        mGame.Lua("Frame.CloseAll() Screens.ShowLobby()");
    }

    private void Play()
    {
        if (TopFrame == "Tutorial")
        {
            mGame.TapWorld(mGame.Find("Tutorial/finger")?.Transform.Position ?? Vector3.Zero);
        }
        else if (!IsOnBoard)
        {
            mGame.TapWorld(mGame.Find("LevelPause/Resume")?.Transform.Position ?? Vector3.Zero);
        }
        else if (mRandom.OneIn(12) || BoardUiPuzzle.main!.CurrentTouchState != UserTouchState.Normal)
        {
            if (BoardUiPuzzle.main!.CurrentTouchState == UserTouchState.Normal)
                mGame.TapWorld(mGame.Find("Boosters/" + mRandom.Pick(sBoosters))!.Transform.Position);
            mGame.TapWorld(mRandom.Pick(Board.CurrentBlockSpaceGrid.WalkOnExistings()).mFrozenPosition);
        }
        else if (new MoveChooser(Board).RankTaps() is { Count: > 0 } taps)
        {
            mGame.TapWorld((mRandom.OneIn(3) ? mRandom.Pick(taps) : taps[0]).mFrozenPosition);
        }
        else
        {
            mGame.RunFrames();
        }
    }

    private void TapButton() => Tap(ButtonPixel());

    private void TapAnywhere() => Tap(AnyPixel());

    private void Drag()
    {
        (Vector2 from, Vector2 to) = (mRandom.OneIn(2) ? ButtonPixel() : AnyPixel(), AnyPixel());
        mGame.Mouse.Press(from);
        for (int steps = mRandom.Next(1, 25), step = 1; step <= steps; step++)
        {
            mGame.RunFrames();
            mGame.Mouse.Move(Vector2.Lerp(from, to, (float)step / steps));
            if (mRandom.OneIn(60))
                mRandom.Pick<Action>([Escape, Resize, LoseFocus])();
        }
        TouchStage end = mRandom.OneIn(8) ? TouchStage.Cancelled : TouchStage.Released;
        mGame.Mouse.Add(InputEvent.Touched(Touch.MouseId, end, to));
        mGame.RunFrames(2);
    }

    /// <summary>Two buttons get their clicks in the same frame, or nearly.</summary>
    private void TapWithTwoFingers()
    {
        (Vector2 first, Vector2 second) = (ButtonPixel(), ButtonPixel());
        mGame.Mouse.Press(first);
        mGame.Mouse.Add(InputEvent.Touched(SecondFinger, TouchStage.Pressed, second));
        mGame.RunFrames();
        mGame.Mouse.Release(first);
        mGame.RunFrames(mRandom.Next(3));
        mGame.Mouse.Add(InputEvent.Touched(SecondFinger, TouchStage.Released, second));
        mGame.RunFrames();
    }

    /// <summary>The key falls into the first frame of whatever comes next.</summary>
    private void Escape() => mGame.Mouse.Add(InputEvent.KeyPressed(Key.Back));

    private void Resize()
    {
        PixelRect picture = Letterbox.Fit(Side(), Side());
        Viewport.Resize(picture.Width, picture.Height);

        int Side() => mRandom.OneIn(10) ? SdlWindow.MinSide : mRandom.Next(SdlWindow.MinSide, LargestWindowSide);
    }

    private void Wheel()
    {
        mGame.Mouse.Move(AnyPixel());
        mGame.Mouse.Add(InputEvent.Wheeled(mRandom.Next(-9, 10)));
    }

    /// <summary>One very long frame, as while the window is being moved.</summary>
    private void Stall() => mTime.Advance(TimeSpan.FromMilliseconds(mRandom.Next(2000)));

    private void Idle() => mGame.RunSeconds(mRandom.OneIn(10) ? 8 : 1);

    private static void LoseFocus()
    {
        MainLoop.NotifyFocus(false);
        MainLoop.NotifyFocus(true);
    }

    /// <summary>A little beyond the picture too, where the window has its black bars.</summary>
    private Vector2 AnyPixel() =>
        Viewport.Size * (new Vector2(mRandom.NextSingle(), mRandom.NextSingle()) * 1.2f - new Vector2(0.1f));

    private Vector2 ButtonPixel()
    {
        Vector2[] reachable =
        [
            .. from collider in BoxCollider.Active.ToArray()
               let pixel = Viewport.ToPixel(collider.Transform.Position.AsVector2())
               where Viewport.SafeArea.Contains(pixel) && UiInput.ObjectAt(pixel) == collider.Scenelet
               select pixel,
        ];
        return reachable is [] ? AnyPixel() : mRandom.Pick(reachable);
    }

    private void Tap(Vector2 pixel) => mGame.TapWorld(Viewport.ToWorld(pixel).AsVector3());
}

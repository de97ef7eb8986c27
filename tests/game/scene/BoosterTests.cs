/*
 * Plays small sketched boards and checks the boosters from button press to aftermath. Scripts arm
 * a booster through the BlockPuzzle Lua calls, Tap spends it on a cell, and Settle lets the
 * falling end before Picture, Events and the touch state are compared. Two tests skip the buttons
 * and drive booster components on hand-built scenelets, and the last one covers the pre-level
 * toggles. The constructor stocks the boosters through static BlockGlobal counts before a test
 * body runs, so a test that needs another count must set it before it calls Play.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo.Tests.Scene;

public sealed class BoosterTests : LevelTest
{
    /// <summary>The yellow pair keeps the board from being reshuffled.</summary>
    private static readonly string[] Rows = ["RBG##", "GRB##", "BGRYY"];

    public BoosterTests()
    {
        BlockGlobal.HammerItemCount = BlockGlobal.RayGunItemCount = 1;
        BlockGlobal.PinataItemCount = BlockGlobal.YoyoItemCount = 1;
    }

    /// <summary>
    /// The pictures show the reach of a booster used on the R at (1, 1). Hammer takes that block,
    /// RayGun its row, Yoyo its column, and Pinata all three reds, at (0, 2), (1, 1) and (2, 0).
    /// The blocks above then drop, which is why the gaps end up in the upper rows.
    /// </summary>
    [Theory]
    [InlineData("Hammer", "R.G## GBB## BGRYY", "HAMMER")]
    [InlineData("RayGun", "...## RBG## BGRYY", "RAYGUN")]
    [InlineData("Yoyo", "R.G## G.B## B.RYY", "YOYO")]
    [InlineData("Pinata", "...## GBG## BGBYY", "PINATA")]
    public void ABoosterIsArmedCancelledUsedAndReported(string booster, string left, string reported)
    {
        Play(Sketch(Rows));
        string press = $"same(BlockPuzzle.ClickToUse{booster}(), 0)";

        // The second press puts the booster down again. The R at (1, 1) has no red neighbour, so a
        // plain tap there must leave the picture as it was.
        Lua(press + press);
        Tap(1, 1);
        Settle();
        Assert.Equal(Rows, Picture);

        Lua(press);
        Tap(1, 1);
        // At work, it is no longer armed, and the back key has nothing to put down.
        Lua("same(BlockPuzzle.CanBeSwitchGameLevel(), false, BlockPuzzle.ClickToExitBooster(), false)");
        // Settling starts only after the board takes taps again, which marks the end of the
        // booster's own show.
        RunUntil(() => Board.mTapIsUserInteractionEnabled);
        Settle();

        Assert.Equal(left.Split(' '), Picture);
        // GAIN events are filtered out because they depend on what was destroyed. The remaining
        // list is compared whole, so the cancelled round must have reported nothing and the use
        // must be reported exactly once.
        Assert.Equal(["PUZZLE_READY 600", $"USEITEM {reported}"], Events.Where(name => !name.StartsWith("GAIN")));
        Assert.Equal((20, UserTouchState.Normal), (Board.GetMovesLeft(), Screen.CurrentTouchState));
    }

    /// <summary>
    /// The rows step over the unlock level. At 10 a stock of 5 doesn't help and the answer is -1;
    /// at 11 the press answers 0 with no stock at all; from 12 the stock decides, giving -2 for
    /// none and 0 for five.
    /// </summary>
    [Theory]
    [InlineData(10, 5, -1, "Locked")]
    [InlineData(11, 0, 0, "UN")]
    [InlineData(12, 0, -2, "RoundPlus")]
    [InlineData(12, 5, 0, null)]
    public void TheHammerIsLockedThenFreeThenCounted(int level, int count, int answer, string? mark)
    {
        // Overrides the constructor's count of one, and has to come before Play so that the
        // buttons are set up with this stock.
        BlockGlobal.HammerItemCount = count;
        Play(Sketch(Rows), level);
        Transform button = Screen.mBoosterManagerUi!.HammerBoosterButton.Transform;

        Lua($"same(BlockPuzzle.ClickToUseHammer(), {answer})");
        Tap(0, 0);

        string[] marks = ["Locked", "UN", "RoundPlus"];
        // SingleOrDefault throws if two marks show together and gives null if none does, so one
        // comparison covers both the right mark and the absence of the others.
        Assert.Equal(mark, marks.SingleOrDefault(name => button.Find<Widget>(name)!.IsActiveAndEnabled));
        // Only the counted use is reported at this point. The level 11 row answers 0 as well, yet
        // no USEITEM may appear for it.
        Assert.Equal(mark == null, Events.Contains("USEITEM HAMMER"));
    }

    /// <summary>
    /// The hammer's show goes on for most of a second after its strike, and the column above the cell waited for all
    /// of it. It falls at once; the board still takes no tap until the hammer has gone.
    /// </summary>
    [Fact]
    public void TheColumnAboveTheHammersCellFallsAsSoonAsItStrikes()
    {
        const int FramesToStartFalling = 3;
        Play(Sketch(Rows));
        // Both blocks are held before the strike because the cells change their CurrentBlock as
        // soon as the column moves.
        AbstractBlock struck = Cell(1, 0).CurrentBlock!, above = Cell(1, 1).CurrentBlock!;

        UseBooster("Hammer", 1, 0);
        // The strike itself is seen as the moment the cell lets go of its old block, and the frame
        // count is measured from there.
        RunUntil(() => Cell(1, 0).CurrentBlock != struck);
        int strikeFrame = Clock.Frame;
        RunUntil(() => above.mIsFalling, limitSeconds: 2);

        Assert.InRange(Clock.Frame - strikeFrame, 0, FramesToStartFalling);
        // The actor must still exist here, which proves that the fall overlaps the show instead of
        // following it.
        Assert.NotNull(Screen.Scenelet.GetInChildren<BoosterActor>());
        Assert.False(Board.mTapIsUserInteractionEnabled);
        Settle();
        Assert.Equal(["R.G##", "GBB##", "BRRYY"], Picture);
        Assert.Equal(UserTouchState.Normal, Screen.CurrentTouchState);
    }

    [Fact]
    public void ABoosterStaysArmedWhenRefusedAndAJailTakesItsHit()
    {
        Play(Sketch("* R+jail G"));
        Lua("BlockPuzzle.ClickToUseHammer()");

        // The first cell refuses the hammer, and the refusal must not spend it: the next tap uses
        // the same arming without another press.
        Tap(0, 0);
        Assert.Equal(UserTouchState.Hammer2DBooster, Screen.CurrentTouchState);
        Tap(1, 0);
        Settle();

        // The red block survives because the jail absorbed the hit.
        Assert.Equal(["*RG"], Picture);
        Assert.False(Cell(1, 0).HasJail());
    }

    [Fact]
    public void APinataOnATwoLayerJailStillGoesOff()
    {
        // One pinata clears both reds although the tapped one sits behind two jail layers, so the
        // jail neither stops the burst nor shields its block.
        Play(Sketch("R+jail2 G G R"));
        Lua("BlockPuzzle.ClickToUsePinata()");

        Tap(0, 0);
        Settle();

        Assert.Equal([".GG."], Picture);
    }

    [Theory]
    [InlineData("Hammer")]
    [InlineData("RayGun")]
    [InlineData("Yoyo")]
    [InlineData("Pinata")]
    public void ABoosterThatIsCutShortReleasesTheBoardAndTakesItsActorAway(string booster)
    {
        Play(Sketch(Rows));
        UseBooster(booster, 1, 1);
        // Long enough for the show to be under way, so that switching the control off interrupts
        // it halfway.
        RunSeconds(0.2);

        Screen.BoosterControl!.Active = false;
        // Settling happens while the control is still off: the board has to come to rest without
        // any help from the interrupted booster.
        Settle();
        Screen.BoosterControl.Active = true;

        Assert.Null(Screen.Scenelet.GetInChildren<BoosterActor>());
        Assert.Equal(UserTouchState.Normal, Screen.CurrentTouchState);
    }

    [Fact]
    public void ThePinataActorFliesTremblesAndBurstsOnItsCell()
    {
        Play(Sketch(Rows));
        // The actor stays inactive while its parts are put together, and is switched on only when
        // the named children and PositionFixer are in place.
        var actor = new Scenelet("Actor", Root) { Active = false };
        SpriteAnim body = new Scenelet("Pinata", actor.Transform).Add<SpriteAnim>();
        SpriteRenderer top = new Scenelet("top", body.Transform).Add<SpriteRenderer>();
        new Scenelet("b", body.Transform).Add<SpriteRenderer>();
        SpriteAnim burst = new Scenelet("Explode", actor.Transform).Add<SpriteAnim>();
        PinataBooster pinata = actor.Add<PinataBooster>();
        pinata.PositionFixer = actor;
        actor.Active = true;
        var pink = new Color(1, 0.5f, 0.5f);
        int hits = 0;

        pinata.AfterPoolInit();
        pinata.PlayPinataAnimSprite(pink, 1);
        // PlayIn is run as a coroutine on the booster, and its callback counts the hits so that a
        // second one would be noticed.
        pinata.Run(pinata.PlayIn(Cell(2, 2).mFrozenPosition, () => hits++));
        RunSeconds(2.1);
        // Just before the burst: no hit yet, the body visible in the given tint, the explosion
        // not.
        Assert.Equal((0, pink, true, false), (hits, top.Color, Shows(body), Shows(burst)));

        // Together with the 2.1 seconds above, this places the hit between 2.1 and 2.5 seconds
        // after the start.
        RunUntil(() => hits == 1, limitSeconds: 0.4);
        Assert.True(Shows(burst));
        Assert.Equal(0, Vector3.Distance(Cell(2, 2).mFrozenPosition, actor.Transform.Position), 4);
        RunSeconds(0.5);
        Assert.Equal((1, 0f, false, false), (hits, top.Alpha, Shows(body), Shows(burst)));

        // A part counts as visible only with both a sprite and some alpha, so hiding it either way
        // is accepted.
        static bool Shows(SpriteAnim part) => part.CahcedSpriteRenderer is { Sprite: not null, Alpha: > 0 };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnvilShakesTheBoardAlongItsOwnAxisOnly(bool isSideways)
    {
        Play(Sketch(Rows));
        var actor = new Scenelet("Actor", Root);
        Transform area = Screen.CrossControl!.Transform;
        Vector3 rest = area.LocalPosition;

        (isSideways ? actor.Add<RotorAnvilBooster>() : actor.Add<YoyoAnvilBooster>()).ShakeScreen();
        // Read with no frame in between, so ShakeScreen must shift the area within the call
        // itself, along x for the sideways anvil and along y for the other.
        Assert.Equal((isSideways, !isSideways), (area.LocalPosition.X != rest.X, area.LocalPosition.Y != rest.Y));
        RunSeconds(0.3);
        // Exact equality guards against drift: a shake that left a remainder would move the board
        // a little with each use.
        Assert.Equal(rest, area.LocalPosition);
    }

    [Fact]
    public void ThePreLevelTogglesAnswerTheScripts()
    {
        var panel = new Scenelet("Panel", Root);
        // The tick hangs at BOMB/Check below the panel, and is in place before BoosterCarry is
        // added.
        var tick = new Scenelet("Check", new Scenelet("BOMB", panel.Transform).Transform);
        panel.Add<BoosterCarry>();
        SetGlobal("panel", panel);

        // These calls return two values, which table.concat joins so that one comparison covers
        // both. For a nil panel, select("#") proves that no value comes back, which differs from
        // returning nil.
        Lua("""
            BlockPuzzle.ClickToBombCarryPrepare(panel, 2)
            same(table.concat({BlockPuzzle.ClickToCarryRocket(panel)}, " "), "-2 0")
            same(table.concat({BlockPuzzle.ClickToCarryBomb(panel)}, " "), "0 1")
            same(select("#", BlockPuzzle.ClickToCarryBomb(nil)), 0)
            """);
        Assert.True(tick.Active);

        Play(Sketch(Rows).Drops("RGB"));
        Lua("BlockPuzzle.ClickToCarrySpecialItem(1, 2, 1)");
        // Only the last two events are compared, since starting the level has already added
        // others.
        Assert.Equal(["USEITEM BOMB", "USEITEM WINDBALL"], Events[^2..]);
    }
}

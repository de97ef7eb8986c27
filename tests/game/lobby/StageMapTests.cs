/*
 * Checks the lobby's level map: stars, locks, the bear's place, scrolling, and a build that is
 * spread over several frames. The map is an endless list whose few slots are reused for segments
 * of ten level buttons, so a button's object name tells its place in a segment, not its level.
 * Buttons gathers the active ones from the slots, and LevelOf, LevelsInSight and LevelUnderBear
 * work out levels from labels and positions. Reopen gives a test a lobby with a chosen number of
 * levels and wins. Snapshot writes the whole lobby down as lines, by which two ways of building it
 * are compared.
 */
using Grelvo.Assets;
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;
using Grelvo.Playtest;
using static Grelvo.Tests.UiBuilder;

namespace Grelvo.Tests.Lobby;

public class StageMapTests : LobbyTest
{
    /// <summary>
    /// Long enough for the lobby's build and its opening animations to end; a snapshot taken
    /// earlier would catch objects on their way.
    /// </summary>
    private const double SettleSeconds = 4;

    /// <summary>
    /// Looked up on each use, because a reopened lobby has a new list.
    /// </summary>
    private LurinUIScrollEndless List => Get<LurinUIScrollEndless>("1Char/Segments");

    [Fact]
    public void AWonLevelSendsItsStarsHomeOpensTheNextAndIsKept()
    {
        // Level 2 is still locked, so the tap opens nothing; the same tap after the win opens its
        // start window.
        Game.Tap("Lobby/RADIO-2");
        Assert.Equal("Lobby", TopFrame);

        // Recording starts before the level is played so that events sent while the lobby returns
        // are caught.
        RecordEvents("Lobby");
        Assert.Equal(Outcome.Won, Bot.Play(Game, new GameOrder(Seed: 1) { LevelNo = 1 }).Outcome);
        int stars = Game.Evaluate<int>("Progress.Stars(1)");
        // The stars are already in Progress, but the box still shows 0 and the bear still stands
        // on level 1. Both change in the seconds that follow.
        Assert.Equal(("0", PlaceOf("RADIO-1")), (TextOf("STARBOX/TEXT"), PlaceOf("PORTRAIT")));

        Game.RunSeconds(3);
        Assert.EndsWith($"FLUSH_STARGAIN {stars}", TakeEvents());
        Assert.Equal(($"{stars}", PlaceOf("RADIO-2")), (TextOf("STARBOX/TEXT"), PlaceOf("PORTRAIT")));
        Assert.Equal(stars, StarsOn("RADIO-1"));
        Assert.False(Game.Find("RADIO-2")!.Transform.Find("Face/Lock")!.Scenelet.Active);
        Game.Tap("Lobby/RADIO-2");
        Assert.Equal("Level 2", TextOf("LevelStart/Title"));
        // After a restart the values can only come from what was stored.
        AssertAfterRestart($"assert(Progress.HighestLevel() == 2 and Progress.Stars(1) == {stars})");
    }

    /// <summary>Level 2 is locked in a fresh game. Two taps, the second during the first refusal.</summary>
    [Fact]
    public void ALockedLevelRefusesWhereItStandsAndComesToRest()
    {
        Transform button = Game.Find("Lobby/RADIO-2")!.Transform;
        Vector3 resting = button.LocalPosition;
        Game.Tap("Lobby/RADIO-2");
        Game.RunSeconds(0.1);
        // The second tap falls into the shaking of the first; a shake that took the tilted state
        // for the resting one would leave the button askew.
        Game.Tap("Lobby/RADIO-2");
        (float farthest, float steepest) = (0, 0);
        for (int frame = 0; frame < 60; frame++)
        {
            // Frames run singly so that the extremes of the movement are seen, not just its end.
            Game.RunFrames();
            farthest = MathF.Max(farthest, Vector3.Distance(resting, button.LocalPosition));
            steepest = MathF.Max(steepest, MathF.Abs(Maths.Turn(0, button.LocalAngles.Z)));
        }
        Assert.Equal("Lobby", TopFrame);
        // The refusal is a tilt alone: the button must turn visibly but not leave its place by any
        // amount.
        Assert.Equal(0, farthest);
        Assert.InRange(steepest, 3, 15);

        // The map is scrolled away and back by the same distance, so slots may be reused and a
        // tilt left on one would turn up under another level.
        Drag(new Vector2(0, 250), new Vector2(0, -250));
        Drag(new Vector2(0, -250), new Vector2(0, 250), thenSeconds: 3);
        // The button is found again by its level, since the earlier object may show a different
        // one by now.
        Transform two = Buttons().Single(shown => LevelOf(shown) == 2).Transform;
        Assert.Equal((resting, 0f), (two.LocalPosition, two.LocalAngles.Z));
        Assert.All(Buttons(), shown => Assert.Equal(0, shown.Transform.LocalAngles.Z));
    }

    [Fact]
    public void TheBearHopsAcrossSegmentsButStaysPutAfterAReplay()
    {
        // With ten levels to a segment, 10 and 11 lie on different ones, so the hop crosses a
        // border.
        Reopen(40, won: 10, "{ level = 10, won = true, stars = 2, newStars = 2 }");
        Assert.Equal(10, LevelUnderBear());
        Game.RunSeconds(3);
        Assert.Equal(11, LevelUnderBear());

        Reopen(40, won: 10, "{ level = 3, won = true, stars = 2, newStars = 1 }");
        // The box starts without the one new star, at 19, and reaches 20 later. The bear is on 11
        // from the start, because a replay opens no level.
        Assert.Equal(("19", 11), (TextOf("STARBOX/TEXT"), LevelUnderBear()));
        // The map still opens where the replayed level is, not at the bear.
        Assert.Contains(3, LevelsInSight());
        Game.RunSeconds(3);
        Assert.Equal("20", TextOf("STARBOX/TEXT"));
    }

    [Fact]
    public void AChosenItemIsBoughtIfNeedBeAndGoesIntoTheLevel()
    {
        // Leaves no bombs in stock, so choosing one leads to an offer instead of a check mark.
        Lua("Progress.AddItem(Item.BOMB, -3)");
        Game.Tap("Lobby/RADIO-1");
        Assert.Matches("^[1-9]", TextOf("LevelStart/Goal1/TEXT"));
        // Tapped twice, the rocket is chosen and then given up again, which is checked once the
        // level starts.
        Game.Tap("LevelStart/ROCKET");
        Game.Tap("LevelStart/ROCKET");
        Game.Tap("LevelStart/BOMB");
        Game.Tap("ItemOffer/Go");
        Assert.Equal(350, Coins);
        Assert.NotNull(Game.Find("BOMB/Check"));

        Game.Tap("LevelStart/Play");
        Lua("same(Progress.IsChosen(Item.BOMB), true, Progress.IsChosen(Item.ROCKET), false)");
        Game.RunUntilOpen("Level");
    }

    [Fact]
    public void AnOfferBeyondThePlayersCoinsLeadsToTheShop()
    {
        // Adding the difference sets the coins to exactly 149, whatever the player had.
        Lua("Progress.AddItem(Item.BOMB, -3) Progress.AddCoins(149 - Progress.Coins())");
        Game.Tap("Lobby/PLAY");
        Game.Tap("LevelStart/BOMB");
        Game.Tap("ItemOffer/Go");
        Game.Tap("Notice/Go");
        // The player ends on the shop page, page 0, with no coins spent.
        Assert.Equal((149, "Lobby", 0), (Coins, TopFrame, ModuleMediator.mCurrentPage));
    }

    [Fact]
    public void APathPointWithoutTwoNumbersHidesOnlyItsOwnButton()
    {
        LevelUiStage segment = Game.Find("Lobby/RADIO-1")!.GetInParents<LevelUiStage>()!;
        // Segment index 0 reads row 1. Of its three points the first two lack a number, and the
        // other buttons have no point at all.
        MBDataLvlpathList.Find(1)!.path = [[], [5], [5, 7]];
        segment.SetLinePosition(0);

        // Single also proves that exactly one button is left showing, the third, at its own point.
        Assert.Equal(new Vector3(5, 7, 0), segment.radio.Single(button => button!.Active)!.Transform.LocalPosition);
    }

    [Fact]
    public void AFlingGlidesOnAndTheWheelScrollsWithoutTurningThePage()
    {
        Reopen(40, won: 14);
        float start = PlaceOf("PORTRAIT").Y;
        // Quick, and read almost at once, so that the glide has hardly begun. The 40 units
        // sideways test that a mostly vertical drag does not turn the page.
        Drag(PlaceOf("PORTRAIT"), PlaceOf("PORTRAIT") + new Vector2(40, -200), frames: 5, thenSeconds: 0.02);
        float released = PlaceOf("PORTRAIT").Y;
        Game.RunSeconds(2);
        float rested = PlaceOf("PORTRAIT").Y;
        // Up to the release the map follows the pointer by about its 200 units; whatever comes
        // after that is glide.
        Assert.InRange(start - released, 150, 260);
        Assert.True(rested < released - 100, $"It glided from {released} to {rested}.");
        Assert.Equal(("Lobby", 0), (TopFrame, PlaceOf("1Char").X));

        // The pointer is put over the map first, as the wheel acts on what lies under it.
        Mouse.Move(Pixel(0, 0));
        Mouse.Add(InputEvent.Wheeled(-1));
        Game.RunSeconds(2);
        Assert.InRange(PlaceOf("PORTRAIT").Y - rested, 60, 400);
    }

    [Fact]
    public void TheSameFewSlotsShowEveryLevelOfALongMapInOrder()
    {
        // Not a multiple of ten, so the last of the 16 segments holds just three levels.
        const int Levels = 153;
        Reopen(Levels, won: 0);
        ScrollSurface[] slots = [.. List.GetTab()];
        // The first pass drags downwards, towards higher levels, and the second goes back.
        foreach (int sense in (int[])[-1, 1])
        {
            var seen = new SortedSet<int>();
            // The limit on swipes makes a stuck list fail the comparison below instead of looping
            // forever.
            for (int swipe = 0; swipe < 150 && seen.Count < Levels; swipe++)
            {
                seen.UnionWith(LevelsInSight());
                Drag(new Vector2(0, -250 * sense), new Vector2(0, 250 * sense), frames: 12, thenSeconds: 0.1);
                List<int> levels = LevelsInSight();
                // What is in sight must be an unbroken run of levels from the bottom up. With
                // nothing in sight both sides are empty.
                Assert.Equal(Enumerable.Range(levels.FirstOrDefault(), levels.Count), levels);
            }

            Assert.Equal(Enumerable.Range(1, Levels), seen);
        }

        // The same six objects, in the same order, have served all 153 levels.
        Assert.Equal(slots, List.GetTab());
        Assert.Equal((6, 1), (slots.Length, LevelUnderBear()));
    }

    [Fact]
    public void ThePointerLeadsBackToTheBearEvenDuringAGlide()
    {
        Reopen(200, won: 86);
        Vector2 home = PlaceOf("PORTRAIT");
        Assert.Equal((87, null), (LevelUnderBear(), Game.Find("Lobby/Pointer")));
        // Fast swipes with short pauses keep the map gliding, so the tap on the pointer has to
        // stop a movement.
        for (int swipe = 0; swipe < 8; swipe++)
            Drag(new Vector2(0, 300), new Vector2(0, -300), frames: 4, thenSeconds: 0.2);
        // The map was moved to higher levels, so the bear lies below and the icon is turned upside
        // down.
        Assert.Equal(-1, Game.Find("Pointer/Icon")!.Transform.LocalScale.Y);

        Game.Tap("Lobby/Pointer");
        Game.RunSeconds(1);
        Assert.Equal((87, null), (LevelUnderBear(), Game.Find("Lobby/Pointer")));
        // A glide that went on after the tap would carry the map away from home again.
        Assert.InRange(Vector2.Distance(home, PlaceOf("PORTRAIT")), 0, 1);
    }

    [Fact]
    public void WhenAllIsWonTheMapEndsInTheCloud()
    {
        Reopen(40, won: 40);
        // There is no level 41 to hop to, so the bear stays on 40. Forty levels make four
        // segments.
        Assert.Equal((40, 4), (LevelUnderBear(), List.Capa));
        Assert.InRange(PlaceOf("Segments/Cloud").Y, 0, 500);
        Assert.Equal((true, null), (Game.Find("Lobby/COMING") != null, Game.Find("Lobby/PLAY")));
    }

    [Fact]
    public void ASegmentTakesItsPathByIndexAndItsStarsByPlace()
    {
        // The button array counts from 0, so secondX reads the second button, and its "and" keeps
        // just the x or gives false when the button is hidden. Index -1 has no path and hides it.
        // Star place 10 lies outside 0 to 9 and raises, while a missing stage is passed over.
        Lua("""
            stage = Frame.Get("Lobby").map.grid:GO_GetComponent(BlockStage.GetClassType(), 0)
            local buttons = stage:GetRadioArray()
            local function secondX(index)
                stage:SetLinePosition(index)
                return buttons[1].GO_active and buttons[1]:GO_GetPosition()
            end
            same(#buttons, 10, secondX(1), -170, secondX(-1), false, secondX(2), 120)

            fails("[SafeCall]", stage.SetItemGainStar, stage, 10, 1)
            stage:SetItemSpecial(0, 1)
            stage.SetComeSoon(nil, true)
            same(stage.GetRadioArray(nil), nil)
            buttons[0]:GO_Find("STAR-3").GO_active = true
            """);
        // Five stars are cut to the three there are. Going down to 2 and 0 shows that stars lit
        // before are put out again.
        foreach ((int stars, int lit) in ((int, int)[])[(5, 3), (2, 2), (0, 0)])
        {
            Lua($"stage:SetItemGainStar(0, {stars})");
            Assert.Equal(lit, StarsOn("RADIO-1"));
        }
    }

    [Fact]
    public void AfterAWonAndALostLevelTheMapIsAsIfBuiltInOneFrame()
    {
        // Wraps the function to keep the result each lobby was opened with, so that the comparison
        // can open it again with the same one.
        Lua("""
            local show = Screens.ShowLobby
            function Screens.ShowLobby(result) lastResult = result show(result) end
            """);
        Assert.Equal(Outcome.Won, Bot.Play(Game, new GameOrder(Seed: 1) { LevelNo = 1 }).Outcome);
        AssertSameAsBuiltInOneFrame();

        Lua("Screens.ShowLevel(4)");
        Assert.Equal(Outcome.Lost, Bot.PlayOn(Game, badly: true));
        Game.Tap("LevelLost/Leave");
        Game.RunUntilOpen("Lobby");
        // Makes sure that the second comparison uses the lost result and does not repeat the won
        // one.
        Assert.False(Game.Evaluate<bool>("lastResult.won"));
        AssertSameAsBuiltInOneFrame();
    }

    /// <summary>
    /// The map's view and its fill come a frame and two after the lobby opens, in tasks of its frame, which may still
    /// run in the frame after it closes. A lobby closed before then, with events come in meanwhile, builds neither
    /// later, and the next lobby fills its map once.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ALobbyClosedBeforeItsMapIsFilledBuildsNothingLater(int frames)
    {
        // The first lobby must have filled its map before the counting starts.
        Game.RunSeconds(SettleSeconds);
        // Counts each map that is built, and separately those built for a lobby that is no longer
        // open, then goes on to the real constructor.
        Lua("""
            fills, lateFills = 0, 0
            local StageMap = require("Lobby.StageMap")
            local new = StageMap.New
            function StageMap.New(lobby, ...)
                fills = fills + 1
                if not lobby.isOpen then lateFills = lateFills + 1 end
                return new(lobby, ...)
            end
            Frame.CloseAll()
            """);
        Game.RunFrames(1);
        Lua("Frame.Open('Lobby')");
        Game.RunFrames(frames);
        // These events come in while the map may be missing or half built, and the lobby is closed
        // in the same frame.
        Lua("""
            local lobby = Frame.Get("Lobby")
            lobby:OnEvent("GRELVO_STAGE_SCROLL", true)
            lobby:OnEvent("GRELVO_GAMEQUIT")
            Velum.SendZorpEvent("PROGRESS_CHANGED")
            Frame.CloseAll()
            """);
        Game.RunSeconds(2);
        // Not compared with zero, since after two frames the fill may rightly have happened; what
        // counts is that the next lobby adds exactly one.
        int before = Game.Evaluate<int>("fills");
        Assert.Equal(0, Game.Evaluate<int>("lateFills"));

        Lua("Frame.Open('Lobby')");
        Game.RunSeconds(2);
        Assert.Equal(before + 1, Game.Evaluate<int>("fills"));
        Assert.Equal(1, Game.Evaluate<int>("Frame.Get('Lobby').map.current"));
        Assert.Equal(1, LevelOf(Game.Find("RADIO-1")!));
    }

    /// <summary>
    /// Lets the lobby settle, then opens it again with the same result and every wait of its build skipped, as when it
    /// was built all in the frame that opened it. Both must show the same to the player and to the scripts, but for
    /// what plays in a loop at rest and so depends on how long each has been open.
    /// </summary>
    private void AssertSameAsBuiltInOneFrame()
    {
        // Two snapshots of the same settled lobby, 0.3 seconds apart, tell which lines change even
        // at rest.
        Game.RunSeconds(SettleSeconds);
        string[] spread = Snapshot();
        Game.RunSeconds(0.3);
        string[] later = Snapshot();

        Lua("Frame.CloseAll()");
        Game.RunFrames(1);
        // The wait does nothing during the opening alone and is put back at once, so later tasks
        // wait as usual.
        Lua("""
            local wait = Task.WaitFrames
            Task.WaitFrames = function() end
            Frame.Open("Lobby", lastResult)
            Task.WaitFrames = wait
            """);
        Game.RunSeconds(SettleSeconds);
        string[] once = Snapshot();

        // Lines are matched by place from here on, which needs equally many on both sides.
        Assert.Equal(spread.Length, once.Length);
        string[] moving = [.. spread.Where((line, place) => later[place] != line)];
        // Beyond a twentieth of the lines, leaving out what moves could hide a real difference.
        Assert.InRange(moving.Length, 0, spread.Length / 20);
        Assert.Equal(spread.Except(moving), once.Where((_, place) => !moving.Contains(spread[place])));
    }

    /// <summary>Every object of the lobby with what shows of it, and what the scripts keep of its map.</summary>
    private string[] Snapshot()
    {
        var lines = new List<string>
        {
            Game.Evaluate<string>("""
                table.concat({ Frame.Get("Lobby").map.current, tostring(Frame.Get("Lobby").win ~= nil),
                    Frame.Get("Lobby").starsUnderWay, Frame.Get("Lobby").coinsUnderWay }, " ")
                """)!,
            $"page {ModuleMediator.mCurrentPage}",
        };
        // Objects are written parent first and children in their order, so equal trees give equal
        // lines at equal places.
        Describe(Game.Find("Lobby")!.Transform, "");
        return [.. lines];

        void Describe(Transform node, string path)
        {
            Scenelet scenelet = node.Scenelet;
            path += "/" + scenelet.Name;
            string shows = string.Concat(scenelet.Components.ToArray().Select(component => component switch
            {
                Label label => $" \"{label.Text}\"",
                SpriteWidget sprite => $" {sprite.SpriteName} {sprite.Color}",
                ZorpLazyTexture texture => $" {texture.fileUri}",
                _ => "",
            }));
            lines.Add($"{path} {scenelet.Active} {Round(node.LocalPosition)} {Round(node.LocalScale)}{shows}");
            foreach (Transform child in node.Children)
                Describe(child, path);
        }

        // Two decimals are kept, so that tiny differences in where an animation ends do not count.
        static Vector3 Round(Vector3 value) =>
            new(MathF.Round(value.X, 2), MathF.Round(value.Y, 2), MathF.Round(value.Z, 2));
    }

    private static int LevelOf(Scenelet button) => int.Parse(button.Transform.Find<Label>("Face/Label")!.Text);

    /// <summary>
    /// Judged by the sprite, since an unlit star is an object too.
    /// </summary>
    private int StarsOn(string button) => Enumerable.Range(1, 3)
        .Count(star => Get<SpriteWidget>($"{button}/STAR-3/{star}").SpriteName == "BIGSTAR-01");

    private IEnumerable<Scenelet> Buttons() => List.GetTab()
        .SelectMany(slot => slot.Scenelet.Get<LevelUiStage>()!.radio)
        .Where(button => button!.IsActiveInTree)!;

    /// <summary>From the bottom up.</summary>
    private List<int> LevelsInSight() =>
    [
        .. Buttons().Where(button => MathF.Abs(button.Transform.Position.Y) < 0.8f)
            .OrderBy(button => button.Transform.Position.Y)
            .Select(LevelOf),
    ];

    /// <summary>
    /// Needs the bear at rest: positions must match exactly, and during a hop Single finds no
    /// button and throws.
    /// </summary>
    private int LevelUnderBear() =>
        LevelOf(Buttons().Single(button => button.Transform.Position == Game.Find("PORTRAIT")!.Transform.Position));
}

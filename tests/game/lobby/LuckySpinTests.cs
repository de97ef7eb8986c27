/*
 * Checks the lucky wheel from the draw of a sector to the prize in the player's account. Open
 * starts recording the popup's events and opens it from the lobby; StopOn waits for a wheel that
 * can be stopped, fixes the draw through SeedFor and taps Stop. The tests then step through the
 * spin and the claim, comparing the events taken at each stage, because TakeEvents also empties
 * the record. Coins start at 500, and a day allows three spins.
 */
using Grelvo.Lobby;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.Lobby;

public class LuckySpinTests : LobbyTest
{
    private float Angle => Game.Find("LuckySpin/Wheel")!.Transform.Angles.Z;

    [Fact]
    public void SectorsComeUpByTheirWeights()
    {
        const int DrawsPerWeight = 2000;
        int[] weights = [2, 2, 7, 3, 7, 5, 3, 3];
        int[] drawn = new int[weights.Length];
        Rng.Seed(1);
        // The weights add up to 32, so there are 64000 draws. A sector of weight 7 should come up
        // about 14000 times, and 14000 / 2000 rounds back to 7.
        for (int draw = 0; draw < weights.Sum() * DrawsPerWeight; draw++)
            drawn[WheelSector.Draw()]++;
        Assert.Equal(weights, drawn.Select(count => Maths.Round((float)count / DrawsPerWeight)));
    }

    [Theory]
    [InlineData(2, "Coin", 25, "Progress.Coins()", 525)]
    [InlineData(5, "WindBall", 1, "Progress.ItemCount(Item.WIND_BALL)", 4)]
    public void ThePrizeUnderThePointerIsGrantedOnceAndKept(int sector, string id, int count, string owned, int total)
    {
        Open();
        StopOn(sector);
        // The back key during the spin is heard but must neither close the popup nor bring the
        // prize forward.
        Game.Press(Key.Back);
        Game.RunSeconds(7.5);
        Assert.Equal("GAMEQUIT", TakeEvents());
        Game.RunSeconds(1.2);
        Assert.Equal($"LUCKYSPIN_GAINITEM {id}, LUCKYSPIN_CLAIM", TakeEvents());

        // Items on the wheel are numbered from 1 and sectors from 0. The prize must lie straight
        // above the hub, where the pointer is.
        Vector2 underPointer = PlaceOf($"coinItem-{sector + 1}") - PlaceOf("LuckySpin/Wheel");
        Assert.True(underPointer is { X: 0, Y: > 100 }, $"The sector is at {underPointer}.");
        Assert.Equal(0, Maths.Turn(0, Game.Find("Stand/Pointer")!.Transform.LocalAngles.Z), 0.01f);
        Assert.Equal($"x{count}", TextOf("Prize/TEXT"));

        Game.Tap("LuckySpin/Claim");
        // A second claim follows at once, and the single reward event below shows that it grants
        // nothing more.
        Lua("LuckySpinPopup.ClickClaim(Frame.Top().scenelet)");
        Game.RunSeconds(2.1);
        Assert.Equal($"LUCKYSPIN_REWARD {id} {count}, LUCKYSPIN_ONEMORE", TakeEvents());
        Game.Tap("LuckySpin/Close");
        Assert.Equal(("LUCKYSPIN_CLOSE", "2"), (TakeEvents(), TextOf("LOTTORY/Badge/TEXT")));
        AssertAfterRestart($"assert({owned} == {total})");
    }

    /// <summary>
    /// Both rows end at the same angle, as 350 + 370 and 10 + 710 are each 720, two full turns.
    /// </summary>
    [Theory]
    [InlineData(350, 370)]
    [InlineData(10, 710)]
    public void TheStopSlowsDownAlongItsCurveWhileTheLightsRun(float from, float turn)
    {
        Open();
        Game.Find("LuckySpin/Wheel")!.Transform.Angles = new Vector3(0, 0, from);
        SeedFor(sector: 0);
        Lua("LuckySpinPopup.ClickStop(Frame.Top().scenelet)");
        // Progress along the curve at 0, 2, 4, 6 and 8 seconds. The steps shrink from 1.733 to
        // 0.089, which is the slowing down. It starts below zero: 350 - 2.291 * 370 is about -498
        // degrees, hence the comparison by Maths.Turn.
        foreach (float progress in (float[])[-2.291f, -0.558f, 0.457f, 0.911f, 1])
        {
            Assert.InRange(Maths.Turn(Angle, from + progress * turn), -0.6f, 0.6f);
            Game.RunSeconds(2);
            Assert.Equal(4, Enumerable.Range(1, 17).Count(i => Get<SpriteWidget>($"t{i}").SpriteName == "LIGHT-02"));
        }
    }

    [Fact]
    public void AVideoBuysASecondChanceThatEndsByClosing()
    {
        Open();
        StopOn(0);
        Game.Tap("LuckySpin/Claim");
        Game.Tap("LuckySpin/Watch");
        StopOn(7);
        TakeEvents();
        Game.Tap("LuckySpin/Claim");
        Game.RunSeconds(2.1);
        Assert.Equal("LUCKYSPIN_GAINITEM Coin, LUCKYSPIN_REWARD Coin 5, LUCKYSPIN_CLOSE", TakeEvents());
        // The first prize gave 50 and the second 5, on top of 500. The badge still shows 2, so the
        // spin bought with a video does not use up one of the day's.
        Assert.Equal((555, "2"), (Coins, TextOf("LOTTORY/Badge/TEXT")));
    }

    [Fact]
    public void ClosingClaimsAWaitingPrizeAndTheDaysSpinsRunOut()
    {
        Open();
        Game.Tap("LuckySpin/Close");
        Assert.Equal(("LUCKYSPIN_CLOSE", 500), (TakeEvents(), Coins));
        for (int spin = 0; spin < 3; spin++)
        {
            // Recording is already on, so the popup is reopened by a plain tap. Closing it with a
            // prize waiting claims 10 coins, and three rounds make 530.
            Game.Tap("Lobby/LOTTORY");
            StopOn(6);
            Game.Tap("LuckySpin/Close");
        }

        Game.Tap("Lobby/LOTTORY");
        Assert.Equal(("Notice", 530), (TopFrame, Coins));
    }

    [Theory]
    [InlineData(0, "GoldShape", 5)]
    [InlineData(3, "BombShape", 1)]
    public void APrizeTakenAsItPopsUpFliesToItsCounterAndIsNotOfferedAgain(int sector, string shape, int shapes)
    {
        Open();
        StopOn(sector);
        Game.RunUntil("the prize", () => Game.Find("LuckySpin/Prize") != null);
        // Back is pressed as soon as the prize exists. Its events are thrown away so that the last
        // check sees only what comes later.
        Game.Press(Key.Back);
        TakeEvents();

        Game.RunSeconds(0.5);
        Transform[] flying = Game.Find("LuckySpin/Flight")!.Transform.Children.ToArray();
        Assert.Equal(Enumerable.Repeat(shape, shapes), flying.Select(icon => icon.Name));
        Assert.InRange(Vector2.Distance(PlaceOf($"Flight/{shape}"), PlaceOf("Owned/GOLD")), 0, 20);

        Game.RunSeconds(1);
        Assert.Equal(("", null), (TakeEvents(), Game.Find("LuckySpin/Claim")));
    }

    [Fact]
    public void AStopThatIsInterruptedShowsNoPrize()
    {
        Open();
        StopOn(0);
        // The wheel is set spinning again and then told to stop without a frame. Ten seconds are
        // longer than a normal stop takes, so a leftover prize would have shown.
        Lua("LuckySpinPopup.ClickToSpinState(Frame.Top().scenelet) LuckySpinPopup.ClickStop(nil)");
        Game.RunSeconds(10);
        Assert.Equal(("", null), (TakeEvents(), Game.Find("LuckySpin/Claim")));
    }

    /// <summary>
    /// Tries seeds until the first draw gives the wanted sector. The search has used up that draw,
    /// so the found seed is set once more; First throws if none below 1000 fits.
    /// </summary>
    private static void SeedFor(int sector) => Rng.Seed(Enumerable.Range(0, 1000).First(seed =>
    {
        Rng.Seed(seed);
        return WheelSector.Draw() == sector;
    }));

    private void Open()
    {
        RecordEvents("LuckySpin");
        Game.Tap("Lobby/LOTTORY");
        Game.RunSeconds(1);
    }

    private void StopOn(int sector)
    {
        Game.RunUntil("the wheel to wait", () => TopFrame == "LuckySpin" && Game.Find("LuckySpin/Stop") != null);
        Game.RunSeconds(0.5);
        // Seeding comes last before the tap, so that no other draw can slip in between.
        SeedFor(sector);
        Game.Tap("LuckySpin/Stop");
        // The sector is settled at the tap, long before the wheel comes to rest.
        Assert.Equal(sector, Get<LuckySpinHandler>("LuckySpin").mForceReward);
    }
}

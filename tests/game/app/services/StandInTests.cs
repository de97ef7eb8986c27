using System.Text.Json.Nodes;
using Grelvo.App;
using Grelvo.Core;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.App;

/// <summary>The scripts' functions against the desktop's stand-ins, working and failing.</summary>
public sealed class StandInTests : ServiceTest
{
    private readonly StandIns mStandIns;

    public StandInTests() => mStandIns = GameSetup.UseStandIns();

    private DesktopHost Host => mStandIns.Host;

    [Fact]
    public void APurchaseStaysInTheJournalUntilTheScriptsDeleteIt()
    {
        StartServices();
        Lua("Talvik.BuyItem('11001')");
        // The store answers in a later frame, not inside the call. The empty chunk below just lets
        // frames pass.
        Assert.Empty(TakeHeard());

        string[] bought = Assert.Single(RunAndHear("")).Split('|');
        Assert.Equal("IAP_RST_OK", bought[0]);
        Assert.Matches($"^11001 {bought[1]} [0-9]+ test$", bought[2]);
        // The order id in bought[1] is the key: CheckBill reports the same id and text again until
        // DeleteBill removes that id.
        Assert.Equal([$"IAP_RST_RESTORE|{bought[1]}|{bought[2]}"], RunAndHear("Talvik.CheckBill()"));
        Assert.Empty(RunAndHear($"Talvik.DeleteBill('{bought[1]}') Talvik.CheckBill()"));
    }

    [Fact]
    public void OnlyALastingProductIsRestoredAndItIsSoldOnce()
    {
        StartServices();
        Assert.Equal(["IAP_RST_RECOVER"], RunAndHear("Talvik.Restore()"));
        string[] bought = RunAndHear("Talvik.BuyItem('11001') Talvik.BuyItem('11001') Talvik.BuyItem('11006')");

        Assert.Equal(3, bought.Distinct().Count());
        Assert.Equal(["IAP_RST_ERR|already_owned"], RunAndHear("Talvik.BuyItem('11006')"));
        // bought[2] is the event of 11006, repeated word for word. The two purchases of 11001 do
        // not come back.
        Assert.Equal([bought[2], "IAP_RST_RECOVER"], RunAndHear("Talvik.Restore()"));
    }

    [Fact]
    public void AStoreThatRefusesOrCannotWriteSellsNothing()
    {
        const string Buy = "Talvik.BuyItem('11006')";
        StartServices();
        Host.Store.Refusal = "declined";
        Assert.Equal(["IAP_RST_ERR|declined", "IAP_RST_ERR|declined"], RunAndHear(Buy + " Talvik.Restore()"));

        Host.Store.Refusal = null;
        // A folder in the place of the store's file makes the write fail.
        Directory.CreateDirectory(PathOf("store.json"));
        Assert.Equal(["IAP_RST_ERR|unavailable"], RunAndHear(Buy));
        // The failed sale must not be remembered either: no bill is reported and nothing is owned.
        Assert.Equal(["IAP_RST_RECOVER"], RunAndHear("Talvik.CheckBill() Talvik.Restore()"));
    }

    [Theory]
    [InlineData("watched", true)]
    [InlineData("skipped", false)]
    [InlineData("left by the back key", false)]
    public void AVideoRewardsOnlyWhenItIsWatchedToTheEnd(string fate, bool rewards)
    {
        StartServices();
        Assert.Equal(["2|2|0"], RunAndHear("Talvik.AdMobInstall(hear) Talvik.AdMobRequestRewardBasedVideo()"));
        Assert.Empty(RunAndHear("Talvik.AdMobShowRewardBasedVideo()"));
        // The shade lies over the corner of the screen, so a tap there does not reach the game
        // below.
        Assert.Equal("Shade", UiInput.ObjectAt(Vector2.One)?.Name);

        if (fate == "skipped")
            Tap("Skip");
        if (fate == "left by the back key")
            Mouse.Add(InputEvent.KeyPressed(Key.Back));
        RunFrames();
        // The video uses the key up, or the game would act on it as well.
        Assert.False(Input.WasPressed(Key.Back));
        // Runs the full length whatever the fate, so that a reward arriving late after a skip
        // would be caught.
        RunSeconds(TestAds.ShowSeconds);

        Assert.Equal(
            rewards ? ["SCENE_VIDEOMUSIC_VERBOSE", "ADMOB_REWARD_GET"] : ["SCENE_VIDEOMUSIC_VERBOSE"], TakeHeard());
        Assert.Null(UiInput.ObjectAt(Vector2.One));
        // The third field is the reward, 1 after the whole video and 0 otherwise.
        Assert.Equal(["2|0|" + (rewards ? 1 : 0)], RunAndHear("Talvik.AdMobShowRewardBasedVideo()"));
    }

    [Fact]
    public void BannersAndInterstitialsLoadAndCloseOrFailToLoad()
    {
        // Status 1 comes first so that either answer is a change to report: 2 when loaded, 0 when
        // refused.
        const string Request = """
            Talvik.AdMobSetStatus(0, 1) Talvik.AdMobRequestBanner()
            Talvik.AdMobSetStatus(1, 1) Talvik.AdMobRequestInterstitial()
            """;
        StartServices();
        Assert.Equal(["0|2|0", "1|2|0"], RunAndHear("Talvik.AdMobInstall(hear) " + Request));

        Host.Ads.Refusal = "no fill";
        Lua("Talvik.AdMobCloseBanner() Talvik.AdMobShowInterstitial()");
        RunSeconds(TestAds.ShowSeconds + 1);
        // The banner closes at once and the interstitial after its time, hence the order. The
        // refusal set above meets new loads, not the interstitial that is already loaded.
        Assert.Equal(["0|0|0", "SCENE_VIDEOMUSIC_VERBOSE", "ADMOB_INTERS_CLOSED", "1|0|0"], TakeHeard());
        Assert.Single(TakeLog(LogLevel.Info), "HandleAdClosed event received");

        // Takes the reports of status 1 out of the way. Starting from 0, a refusal could end the
        // frame where it began and go unheard.
        RunAndHear("Talvik.AdMobSetStatus(0, 1) Talvik.AdMobSetStatus(1, 1)");
        Assert.Equal(["0|0|0", "1|0|0"], RunAndHear(Request));
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    public void TheConsentCheckTellsTheScriptsOfEurope(bool isInEea, bool isIgnored, int flag)
    {
        (Host.IsInEea, Host.IgnoresConsentCheck) = (isInEea, isIgnored);
        // The consent check is part of the start, so the host has to be set up before it.
        StartServices();

        Assert.Equal(flag, TakeHeard().Count("GRELVO_FLUSH_EEA"));
        Lua($"same(Talvik.CONST.GetIsEEA(), {flag})");
    }

    [Fact]
    public void TheConsentCardDecidesWhetherAdvertisementsArePersonalised()
    {
        StartServices();
        foreach ((string button, int nonPersonalised) in new[] { ("No", 1), ("Yes", 0) })
        {
            RunAndHear("Talvik.OpenGDPR()");
            Tap(button);
            Assert.Equal(nonPersonalised, iap.Ask("npa"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeviceIdIsTheComputersOrEmpty(bool isHidden)
    {
        Host.HidesDeviceId = isHidden;
        StartServices();

        string id = isHidden ? "" : Computer.UniqueId;
        Lua($"same(Talvik.GetDeviceID(), '{id}', Talvik.GetIMEI(), '3-{id}')");
        // An empty id does not count as a token, although GetIMEI still returns its prefix.
        Assert.Equal(!isHidden, iap.instance!.tokenisok);
    }

    [Fact]
    public void PicturesAreCopiedToTheGalleryWithoutReplacingEachOther()
    {
        SetGlobal("picture", WriteFile("shot.png", [1, 2]));
        // The second copy of the same name becomes shot-2.png. A missing picture gives false, an
        // empty name an error.
        Lua("""
            save = Talvik.Game_iOSSaveImg2Photo
            same(save(picture), true, save(picture), true, save(picture .. "x"), false)
            fails("bad file name ", save, "")
            """);
        Assert.Equal([1, 2], File.ReadAllBytes(PathOf("gallery/shot.png")));
        Assert.Equal([1, 2], File.ReadAllBytes(PathOf("gallery/shot-2.png")));

        Directory.Delete(PathOf("gallery"), recursive: true);
        // A file where the folder belongs makes the copy itself fail, which raises an error
        // instead of giving false.
        File.WriteAllText(PathOf("gallery"), "in the way");
        Lua("fails('[SafeCall]', save, picture)");
    }

    [Fact]
    public void AnalyticsEventsAreWrittenOnceTheServiceIsReady()
    {
        Lua("Talvik.Firebase_LogEvent('early', '{}')");
        Assert.Equal(["GoogleFirebaseMgr not init ."], TakeLog(LogLevel.Warning));

        StartServices();
        // Values become text: 3 is written as "3", and an array as an empty text. The list, the
        // blank text and the broken JSON write no entry. 2 ^ 40 is 1099511627776, too large for 32
        // bits, and must stay a whole number.
        Lua("""
            Talvik.Firebase_LogEvent("won", '{"stars": 3, "by": "bomb", "first": true, "items": [1]}')
            Talvik.Firebase_LogEvent("list", "[1]")
            Talvik.Firebase_LogEvent("blank", "")
            Talvik.Firebase_LogEvent("broken", "{")
            Talvik.FirebaseEventLevelUp(2 ^ 40, "Quib")
            """);
        // The long pause starts a new visit, so the three entries divide into 2 and 1.
        RunFrameOf(TimeSpan.FromMinutes(31));
        Lua("Talvik.Firebase_LogEvent('back', '{}')");

        AssertError("Bad json str: ");
        JsonNode[] entries = ReadEntries("analytics.jsonl");
        Assert.Equal(
            [
                """won {"stars":"3","by":"bomb","first":"true","items":""}""",
                """level_up {"level":1099511627776,"character":"Quib"}""",
                "back {}",
            ],
            entries.Select(entry => $"{entry["event"]} {entry["parameters"].ToJson()}"));
        Assert.Equal(Computer.UniqueId, entries[0]["user"].AsString);
        Assert.Equal("Android", entries[0]["properties"]!["sign_up_method"].AsString);
        Assert.Equal([2, 1], entries.CountBy(entry => entry["visit"].AsString).Select(visit => visit.Value));
    }

    [Fact]
    public void AnalyticsThatCannotStartStayOff()
    {
        mStandIns.Analytics.Status = AnalyticsStatus.Unavailable;
        StartServices();
        Lua("Talvik.FirebaseEventLevelUp(1, 'Quib')");

        AssertError("Could not resolve all Firebase dependencies: Unavailable");
        Assert.False(File.Exists(PathOf("analytics.jsonl")));
    }

    [Fact]
    public void ALoginPausesTheGameAndReportsTheUserOrTheEmptyText()
    {
        GameAppLoad.FBInit();
        RunFrames();
        Lua("Talvik.FBLogin()");
        // The game stands still until the answer comes. The refused login below must set it going
        // again too.
        Assert.Equal(0, Clock.TimeScale);
        Assert.Equal(["FB_LOGIN|local-" + Computer.UniqueId], RunAndHear(""));
        Assert.Equal(["activation", "login"], ReadEntries("social.jsonl").Select(entry => entry["event"].AsString));

        mStandIns.Social.Refusal = "offline";
        Assert.Equal(["FB_LOGIN|"], RunAndHear("Talvik.FBLogin()"));
        Assert.Contains("FB Login Error: offline", TakeLog(LogLevel.Info));
        Assert.Equal(1, Clock.TimeScale);
    }

    private static string PathOf(string name) => Path.Join(Device.DataFolder, "services", name);

    private static JsonNode[] ReadEntries(string name) =>
        [.. File.ReadLines(PathOf(name)).Select(line => JsonNode.Parse(line)!)];

    /// <summary>
    /// Goes through the mouse and the button's place on the screen, so the button must be active
    /// when this is called.
    /// </summary>
    private void Tap(string button)
    {
        Mouse.Tap(Viewport.ToPixel(Scenelet.FindActive(button)!.Transform.Position.AsVector2()));
        RunFrames(2);
    }
}

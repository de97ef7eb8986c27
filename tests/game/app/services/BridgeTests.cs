/*
 * Drives the game's iap from both ends. Lua chunks call Talvik functions, whose effect is read
 * from the calls that the fake host noted. Messages go in through Tell or the MsgIn queue, and
 * their effect is read from the events that the base class's script heard and from the log. The
 * constructor puts the fake host in the static HostActivity.Current before StartServices runs,
 * because the start already talks to the host.
 */
using System.Text;
using Grelvo.App;
using Grelvo.Core;
using Grelvo.Platform.Services;
using Grelvo.Tests.Services;

namespace Grelvo.Tests.App;

/// <summary>The game's side of the talk with the host, against a host that only takes notes.</summary>
public sealed class BridgeTests : ServiceTest
{
    private readonly FakeHostActivity mHost = new() { Answers = { ["GetUniquePsuedoID"] = "phone" } };

    public BridgeTests() => HostActivity.Current = mHost;

    [Fact]
    public void TheServicesStartOnceAndTellTheHostWhomToAnswer()
    {
        // Before the start there is no instance, so these functions have to raise this error
        // instead of doing nothing.
        Lua("""
            same(Talvik.AdMobGetInstance(), nil)
            for name, call in pairs(Talvik) do
                if name:find("^AdMob") and name ~= "AdMobGetInstance" then
                    fails("bad google admob mgr instance", call)
                end
            end
            """);

        StartServices();
        StartServices();
        // AdMobRequestBanner leaves no call in the list below, as neither AdMobInstall nor
        // AdMobReset has run.
        Lua("Talvik.BuyItem('11001') Talvik.Restore() Talvik.AdMobRequestBanner() same(Talvik.GetDeviceID(), 'phone')");
        iap.instance!.AlertMsg(0, "never");
        iap.instance.AlertMsg(60, "come back");

        Assert.Equal(
            [
                "init_google(iap_apple, CallbackFromPlugin)", "GetUniquePsuedoID()", "CheckForConsent()",
                "cmd_google(buy, 11001 0 0)", "cmd_google(restore, )", "cmd_google(alert, 60 come back)",
            ],
            mHost.Calls);
    }

    [Fact]
    public void WithoutAHostCommandsAnswerZeroAndTheDeviceIdIsKeptInAFile()
    {
        // Replaces the constructor's host, and must come before the start, which asks a host for
        // the device id.
        HostActivity.Current = null;
        StartServices();

        Assert.Equal(0, iap.Ask("isCN"));
        Assert.Contains("null func: do_cmd:isCN", TakeLog(LogLevel.Info));
        Assert.StartsWith("PC", iap.device_id);
        Assert.Equal(iap.device_id, File.ReadAllText(Path.Join(DataFolder, "dev_id.txt")));
    }

    /// <summary>
    /// The text after buy_rst travels whole as the last field, and its second word is a field too
    /// when there are five words: a b c d e gives b, while a b c leaves that field empty. Command
    /// words are case-sensitive, so Buy_err is unknown. The word null keeps the host's id.
    /// </summary>
    [Theory]
    [InlineData("prompt", "", "")]
    [InlineData("lang de", "", "")]
    [InlineData("buy_err no {money} left", "IAP_RST_ERR|no {money} left", "IAP err:no {money} left")]
    [InlineData("buy_rst a b c d e", "IAP_RST_OK|b|a b c d e", "IAP rst:a b c d e")]
    [InlineData("buy_rst a b c", "IAP_RST_OK||a b c", "IAP rst:a b c")]
    [InlineData("buy_restore all", "IAP_RST_RECOVER", "IAP restore.")]
    [InlineData("uuid null", "", "uuid rst:null;**** final device_id:[phone]")]
    [InlineData("uuid new", "", "uuid rst:new;**** final device_id:[new]")]
    [InlineData("head fail", "", "head fail!!!")]
    [InlineData("eea 1", "GRELVO_FLUSH_EEA", "eea 1")]
    [InlineData("eea yes", "", "eea 0")]
    [InlineData("share_rst 1", "", "share_rst 1")]
    [InlineData("admob_inters onAdLoaded", "", "admob_inters notfoundobj")]
    [InlineData("Buy_err what", "", "unknown rst:Buy_err what")]
    public void AMessageBecomesEventsAndLogLines(string message, string events, string log)
    {
        StartServices();
        TakeLog(LogLevel.Info);

        Tell(message);

        Assert.Equal(events, string.Join(';', TakeHeard()));
        Assert.Equal(log, string.Join(';', TakeLog(LogLevel.Info)));
    }

    [Fact]
    public void QueuedMessagesAreHandledOneAFrameAndABadOneIsDropped()
    {
        StartServices();
        foreach (string message in new[] { "buy_err é", "buy_rst", "buy_restore" })
            iap.instance!.MsgIn(Encoding.UTF8.GetBytes(message));

        // buy_rst has no argument and fails, but it uses up its turn: its pass brings no event,
        // and the message after it still arrives.
        string[][] expected = [["IAP_RST_ERR|é"], [], ["IAP_RST_RECOVER"]];
        foreach (string[] events in expected)
        {
            RunFrames();
            Assert.Equal(events, TakeHeard());
        }
        Assert.Single(TakeLog(LogLevel.Info), line => line.StartsWith("asyncQueue dequeue err:"));
    }

    [Fact]
    public void RequestsCarryTheScriptsIdsOrTheSamplesAndTheConsent()
    {
        StartServices();
        mHost.Calls.Clear();
        // The answer about consent decides the last argument of the requests: 2 becomes 0, and 1
        // becomes 1.
        mHost.Answers["cmd_google"] = 2;
        Lua("Talvik.AdMobReset('app', 'b', 'i', 'r', 1) Talvik.AdMobRequestBanner() Talvik.AdMobRequestInterstitial()");
        mHost.Answers["cmd_google"] = 1;
        Lua("Talvik.CONST.SetTestADS(1) Talvik.AdMobRequestRewardBasedVideo()");

        Assert.Equal(
            [
                "AdmobInit(ca-app-pub-3940256099942544~3347511713, 3)",
                "AdmobRequestBanner(b, 0)", "AdmobRequestInters(i, 0)",
                "AdmobRequestReward(ca-app-pub-3940256099942544/5224354917, 1)",
            ],
            mHost.Calls.Where(call => call != "cmd_google(npa, )"));
    }

    [Fact]
    public void StatusesAreReportedOnceAFrameInTheOrderOfTheKinds()
    {
        StartServices();
        Assert.Empty(RunAndHear("Talvik.AdMobInstall() Talvik.AdMobSetStatus(0, 3)"));
        // A status set while no callback was installed is not reported afterwards. The kinds are 0
        // for the banner, 1 for the interstitial and 2 for the reward, so 3 raises an error.
        Assert.Empty(RunAndHear("Talvik.AdMobInstall(hear) fails('[SafeCall]', Talvik.AdMobSetStatus, 3, 1)"));

        // Events go out at once, statuses with the frames. The interstitial is loaded and closed
        // before a frame runs, so its status ends where it began and kind 1 is not reported.
        Tell("admob_reward onRewardedVideoAdLoaded", "admob_inters onAdLoaded", "admob_inters onAdClosed");
        Assert.Equal(
            ["SCENE_VIDEOMUSIC_VERBOSE", "ADMOB_INTERS_CLOSED", "0|1|0", "2|2|0"],
            RunAndHear("Talvik.AdMobSetStatus(0, 1)"));

        // The callback raises its error after hearing: both reports must still arrive, and each
        // failure is logged once.
        Lua("Talvik.AdMobInstall(function(...) hear(...) error('oops') end)");
        Assert.Equal(["0|0|0", "1|1|0"], RunAndHear("Talvik.AdMobSetStatus(1, 1) Talvik.AdMobSetStatus(0, 0)"));
        Assert.Equal(2, TakeLog(LogLevel.Error).Length);
    }

    [Fact]
    public void ARewardStandsUntilTheScriptsClearIt()
    {
        const string Closed = "admob_reward onRewardedVideoAdClosed";
        StartServices();
        Lua("Talvik.AdMobInstall(hear)");

        Assert.Throws<FormatException>(() => Tell("admob_reward onRewarded coins ten"));
        Assert.Throws<FormatException>(() => Tell("admob_reward onRewarded coins"));
        // The broken messages may not leave a reward behind, and completing the video does not
        // earn one either.
        Tell("admob_reward onRewardedVideoCompleted", Closed);
        Assert.DoesNotContain("ADMOB_REWARD_GET", TakeHeard());

        // The reward outlives a close, so two closes announce it twice, and its amount is the
        // third field of the status.
        Tell("admob_reward onRewarded coins 10", Closed, Closed);
        Assert.Equal(2, TakeHeard().Count("ADMOB_REWARD_GET"));
        Assert.Equal(["2|1|10"], RunAndHear("Talvik.AdMobSetStatus(2, 1)"));

        Lua("Talvik.AdMobClearReward()");
        Tell(Closed);
        Assert.Equal(["SCENE_VIDEOMUSIC_VERBOSE"], TakeHeard());
    }

    [Fact]
    public void ABannerIsShownOnceUntilTheHostSaysThatItHasGone()
    {
        StartServices();
        Lua("Talvik.AdMobInstall()");

        // Two loads, a close and a show make one host call in all, since a close by the scripts
        // does not count as gone. The failed load does, so the next show makes the second call.
        Tell("admob_banner onAdLoaded", "admob_banner onAdLoaded");
        Lua("Talvik.AdMobCloseBanner() Talvik.AdMobShowBanner()");
        Assert.Equal(1, mHost.Calls.Count(call => call == "AdmobShowBanner()"));

        Tell("admob_banner onAdFailedToLoad no fill");
        Lua("Talvik.AdMobShowBanner()");
        Assert.Equal(2, mHost.Calls.Count(call => call == "AdmobShowBanner()"));
    }

    [Fact]
    public void SomeAnalyticsEventsGoToTheHostToo()
    {
        Analytics.Current = new AnalyticsFile();
        StartServices();
        mHost.Calls.Clear();

        // Case matters in the names: WheelADWARD does not reach the host. The level goes there
        // without the character.
        Lua("""
            Talvik.Firebase_LogEvent("WheelAdward", "{}")
            Talvik.Firebase_LogEvent("WheelADWARD", "{}")
            Talvik.FirebaseEventLevelUp(12, "Quib")
            """);

        Assert.Equal(["FB_logAdImpressionEvent(WheelAdward)", "FB_logAchieveLevelEvent(12)"], mHost.Calls);
    }

    /// <summary>
    /// Handles the messages inside the call, not through the MsgIn queue, so no frame is needed and
    /// an exception reaches the test. The services must have started.
    /// </summary>
    private static void Tell(params string[] messages) => messages.ForEach(iap.instance!.CallbackFromPlugin);
}

using Grelvo.App;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.App;

/// <summary>What needs the routes of a started game.</summary>
public sealed class SharingTests : GameTest
{
    private const string Link = "https://grelvo.example/";

    [Fact]
    public void TheShareSheetAndTheSocialServiceGetTheGamesLink()
    {
        Lua("Talvik.MyShare()");
        List<Label> labels = [];
        Game.Find("HostCard")!.GetAllInChildren(labels);
        Assert.Equal(["Come and play Grelvo!", Link, "Close"], labels.Select(label => label.Text));
        Game.Tap("HostCard/Close");
        Assert.Null(Game.Find("HostCard"));

        foreach ((string? refusal, string log) in new[] { (null, "FB share ok."), ("busy", "FB share fail: busy") })
        {
            Game.StandIns.Social.Refusal = refusal;
            iap.instance!.CallbackFromPlugin("share_rst 2");
            Game.RunFrames();
            Assert.Contains(log, TakeLog(LogLevel.Info));
        }
        // The refused post writes no entry, so the link stands in one line although sharing ran
        // twice.
        Assert.Single(File.ReadLines(Path.Join(DataFolder, "services/social.jsonl")), line => line.Contains(Link));
    }

    [Fact]
    public void AMissingRouteIsAnErrorAndTheGameStartsWithoutTheSocialService()
    {
        // Set between the launch and the lobby, so that the service's initialisation meets it.
        Launch().StandIns.Social.Refusal = "offline";
        Game.RunUntilOpen("Lobby");
        Assert.Contains("Failed to Initialize the Facebook SDK", TakeLog(LogLevel.Info));

        GameAppVers.mRouteCfg!.Remove("share_Android");
        GameAppVers.mRouteCfg["privacy_policy"] = Link + "privacy";
        // A route that is present but null gives nil. One that is absent raises an error, and so
        // does sharing without share_Android.
        GameAppVers.mRouteCfg["blank"] = null;
        Lua($"""
            local GetPrivacyUrl = Talvik.CONST.GetPrivacyUrl
            same(GetPrivacyUrl("privacy_policy"), "{Link}privacy", GetPrivacyUrl("blank"), nil)
            fails("[SafeCall]", GetPrivacyUrl, "nowhere")
            fails("[SafeCall]", Talvik.MyShare)
            """);
    }
}

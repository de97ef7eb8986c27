using Grelvo.Platform.Packages;

namespace Grelvo.Tests.App;

/// <summary>
/// A publisher's update that is signed and whole but wrong, served by a real web server and installed by a player's
/// updater: the player keeps starting to the lobby on the shipped copy, and the line that says why.
/// </summary>
public sealed class PublishedWrongUpdateTests
{
    private const string Lobby = "lua/src/lobby/Lobby";
    private const string ScreenWithoutBar = """
        {"UiRoot": {}, "Label": {}, "GameUpdater": {"m_VersionLabel": ".", "m_ProgressText": ".", "m_PromptTitle": "."}}
        """;

    public static TheoryData<string> Cases => ["routes", "script", "screen", "lobby"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryLaterStartReachesTheLobbyOnTheShippedCopy(string wrong)
    {
        using var site = new UpdateSite();
        site.Publish("1.0.1", wrong switch
        {
            "routes" => ("vers-config.dad3", UpdateSite.VersionPackageWith("""{"Other": {}}""")),
            "script" => ("vers-config.dad3", UpdateSite.VersionPackageWith(
                script: $"{UpdateSite.ShippedScript}\nif runCount == 1 then error('broken') end")),
            "screen" => ("game_update.bytes",
                new BundleWriter().AddData("GameUpdater.prefab", ScreenWithoutBar).ToArray()),
            _ => ("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
                (Lobby, $"error('broken')\n{UpdateSite.ShippedText("lua.dad3", Lobby)}"))),
        });
        using var server = new Nginx(site.Folder);
        string online = site.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/")), offline = site.App();
        using var player = new PlaytestRun();

        PlaytestRun.Result first = player.Run("update", online);
        Assert.True(first.Output.Contains("Version 1.0.1"), $"{first}");
        foreach (string app in (string[])[online, offline])
        {
            PlaytestRun.Result later = player.Run("update", app);
            Assert.True(later.Output.Contains("Version 1.0.1") && (later.Errors.Contains("set aside for this") || later.Errors.Contains("the shipped one serves")),
                $"{wrong}, {(app == online ? "online" : "offline")}:\n{later}");
        }
    }
}

using System.Text.Json.Nodes;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.App;

/// <summary>
/// Releases that rewrite the saved game in a new shape and then go wrong, published and installed by a player's updater:
/// whatever they did to the files of the data folder on the way, the starts that follow serve the shipped content and
/// show the progress that the player had, with what they bought on the release in it once.
/// </summary>
public sealed class PublishedTrialSaveTests : IDisposable
{
    private readonly UpdateSite mSite = new();
    private readonly PlaytestRun mPlayer = new();

    public void Dispose()
    {
        mPlayer.Dispose();
        mSite.Dispose();
    }

    /// <summary>What the release's lobby does as it opens, after saving the coins under wallet.gold.</summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "raises in OnOpen", "    error('broken')\n" },
        { "loops in OnOpen", "    while true do end\n" },
        { "fills memory in OnOpen", "    local t = {} for i = 1, 4e7 do t[i] = i end\n" },
        { "deletes the saves", RollbackTests.Buys + Later(
            "Talvik.DeleteFile('cfg/BlockGameSave.db') Talvik.DeleteFile('cfg/BlockGameSaveTmp.db')") },
        { "deletes the kept save", RollbackTests.Buys + Later("Talvik.DeleteFile('cfg/rollback/snapshot.json')") },
        { "replaces the kept save", RollbackTests.Buys + Later("""
            for _, name in ipairs({'BlockGameSave.db', 'BlockGameSaveTmp.db'}) do
                Talvik.SaveDataText('cfg/rollback/' .. name, Talvik.LoadDataText('cfg/' .. name))
            end
            """) },
    };

    /// <summary>Runs a chunk once the purchase is granted and saved, and then fails as in a timer 3 s on.</summary>
    private static string Later(string chunk) =>
        $"    Timer.After(1, function() {chunk} end)\n{RollbackTests.FailsLater}";

    [Theory]
    [MemberData(nameof(Failures))]
    public void TheStartsAfterAFailedReleaseShowTheProgressOfThePlayer(string failure, string lobbyOpens)
    {
        string record = Json.Write(new JsonObject { ["LevelSave"] = RollbackTests.PlayersSave });
        mPlayer.WriteFile("cfg/BlockGameSave.db", record);
        mPlayer.WriteFile("cfg/BlockGameSaveTmp.db", record);
        mSite.Publish("1.0.1", ("lua.dad3", RollbackTests.WalletRelease(lobbyOpens)));
        using var server = new Nginx(mSite.Folder);
        string online = mSite.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/")), offline = mSite.App();
        // Without the purchase, the player has the coins of the save alone.
        string shown = lobbyOpens.Contains("BuyItem", StringComparison.Ordinal)
            ? RollbackTests.PlayersProgress
            : RollbackTests.PlayersProgress.Replace(" + 700", "").Replace(" + 2", "");

        PlaytestRun.Result first = mPlayer.Run("update", online, "--show", shown);
        Assert.True(first.Errors.Contains("is set aside"), $"{failure}:\n{first}");
        foreach (string app in (string[])[offline, online])
        {
            PlaytestRun.Result later = mPlayer.Run("update", app, "--show", shown);
            Assert.True(later.Output.Contains($"{shown} = true") && later.Output.Contains("Version 1.0.0"),
                $"{failure}:\n{later}");
            Assert.Empty(Directory.GetFiles(Path.Join(mPlayer.DataFolder, "bill")));
            Assert.False(Directory.Exists(Path.Join(mPlayer.DataFolder, "cfg/rollback")), failure);
        }
    }

    /// <summary>
    /// Two releases that buy and fail, one after the other, and then a good one: each rollback keeps what was bought on
    /// its release, and the good release reads the player's progress with both purchases in it, at every later start.
    /// </summary>
    [Fact]
    public void TwoFailedReleasesInARowLoseNothingOfWhatTheGoodOneAfterThemServes()
    {
        string record = Json.Write(new JsonObject { ["LevelSave"] = RollbackTests.PlayersSave });
        mPlayer.WriteFile("cfg/BlockGameSave.db", record);
        mPlayer.WriteFile("cfg/BlockGameSaveTmp.db", record);
        using var server = new Nginx(mSite.Folder);
        string online = mSite.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/")), offline = mSite.App();
        string twice = RollbackTests.PlayersProgress.Replace("700", "1400").Replace("+ 2", "+ 4");

        foreach (string version in (string[])["1.0.1", "1.0.2"])
        {
            // Each its own package: the same files again would be the same update, which stays set aside.
            mSite.Publish(version, ("lua.dad3",
                RollbackTests.WalletRelease($"{RollbackTests.Buys}{RollbackTests.FailsLater}    -- {version}\n")));
            PlaytestRun.Result failed = mPlayer.Run("update", online);
            Assert.True(failed.Output.Contains($"Version {version}") && failed.Errors.Contains("is set aside"),
                $"{version}:\n{failed}");
        }
        mSite.Publish("1.0.3", ("lua.dad3", RollbackTests.WalletRelease("")));
        PlaytestRun.Result installs = mPlayer.Run("update", online, "--show", twice);
        Assert.True(installs.Output.Contains($"{twice} = true"), $"{installs}");
        foreach (string app in (string[])[offline, online])
        {
            PlaytestRun.Result good = mPlayer.Run("update", app, "--show", twice);
            Assert.True(good.Output.Contains("Version 1.0.3") && good.Output.Contains($"{twice} = true")
                && !good.Errors.Contains("set aside"), $"{good}");
            Assert.Empty(Directory.GetFiles(Path.Join(mPlayer.DataFolder, "bill")));
            Assert.False(Directory.Exists(Path.Join(mPlayer.DataFolder, "cfg/rollback")));
        }
    }
}

using System.Net;
using System.Net.Sockets;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.App;

/// <summary>
/// A good release whose start on probation meets a machine in trouble: a save that the disk refuses, a record of the
/// trial that cannot be written, a damaged save file whose copy is whole, update servers that do not answer. None of
/// that is the release's doing, so it proves itself, serves at the next start, and the player keeps the coins.
/// </summary>
public sealed class MachineFaultTrialTests
{
    private const string Lobby = "lua/src/lobby/Lobby";
    private const int PlayersCoins = 1234;
    private const string Shown = "UPDATED .. ' ' .. (Progress.Coins() - Design.StartCoins())";

    [Theory]
    [InlineData("save refused")]
    [InlineData("record refused")]
    [InlineData("save damaged")]
    [InlineData("servers silent")]
    public void AGoodReleaseProvesItselfWhateverTheMachineDoes(string trouble)
    {
        using var site = new UpdateSite();
        string lobby = UpdateSite.ShippedText("lua.dad3", Lobby);
        site.Publish("1.0.1", ("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Lobby, $"_G.UPDATED = 'good'\n{lobby}"))));
        using var server = new Nginx(site.Folder);
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        string online = site.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/"));
        using var player = new PlaytestRun();
        player.Lua($"Progress.AddCoins({PlayersCoins})").AssertPassed();
        Assert.Contains("shows Lobby | map True", player.Run("update", online).Output);

        // What the machine does to the start that tries the release, and, for the record, to the one after it too.
        string cfg = Path.Join(player.DataFolder, "cfg");
        string record = Path.Join(player.DataFolder, "probation.json" + AtomicFile.SiblingSuffix);
        string app = online;
        switch (trouble)
        {
            case "save refused":
                Directory.CreateDirectory(Path.Join(cfg, "BlockGameSave.db" + AtomicFile.SiblingSuffix));
                break;
            case "record refused":
                Directory.CreateDirectory(record);
                break;
            case "save damaged":
                Assert.True(File.Exists(Path.Join(cfg, "BlockGameSaveTmp.db")));
                File.WriteAllBytes(Path.Join(cfg, "BlockGameSave.db"), [0, 0x1F, 0x00]);
                break;
            default:
                app = site.App(UpdateSite.RoutesTo($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"));
                break;
        }
        PlaytestRun.Result trial = player.Run("update", app, "--show", Shown);
        Assert.True(trial.Output.Contains($"= good {PlayersCoins}"), $"{trial}");
        Assert.DoesNotContain("set aside", trial.Errors);

        if (trouble == "save refused")
            Directory.Delete(Path.Join(cfg, "BlockGameSave.db" + AtomicFile.SiblingSuffix));
        foreach (string later in (string[])[online, site.App()])
        {
            PlaytestRun.Result next = player.Run("update", later, "--show", Shown);
            Assert.True(next.Output.Contains($"= good {PlayersCoins}") && !next.Errors.Contains("set aside")
                && !next.Errors.Contains("did not prove it"), $"{trouble}:\n{next}");
        }
        Assert.Equal(trouble == "record refused", Directory.Exists(record));
    }
}

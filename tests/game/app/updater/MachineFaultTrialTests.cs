using System.Net;
using System.Net.Sockets;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.App;

/// <summary>
/// A good release whose start on probation meets a machine in trouble while it is being proved: saves that the disk
/// refuses, a record of the trial that cannot be written, a damaged save file whose copy is whole, no network, a full or
/// read-only disk. None of that is the release's doing, so it proves itself, serves at the next start, and the player
/// keeps the coins.
/// </summary>
public sealed class MachineFaultTrialTests
{
    private const string Lobby = "lua/src/lobby/Lobby";
    private const int PlayersCoins = 1234;
    private const string Shown = "tostring(UPDATED) .. ' ' .. (Progress.Coins() - Design.StartCoins())";
    private const string Texts = "l10n-stable.dad3";
    private static readonly string[] SaveFiles = ["BlockGameSave.db", "BlockGameSaveTmp.db"];

    [Theory]
    [InlineData("save refused")]
    [InlineData("record refused")]
    [InlineData("save damaged")]
    [InlineData("network down")]
    [InlineData("shipped package missing")]
    [InlineData("shipped entry damaged")]
    public void AGoodReleaseProvesItselfWhateverTheMachineDoes(string trouble) => Prove(trouble);

    [SmallDisk.Theory]
    [InlineData("disk full")]
    [InlineData("disk read-only")]
    public void AGoodReleaseProvesItselfOnABadDisk(string trouble) => Prove(trouble);

    private static void Prove(string trouble)
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        string dead = $"http://127.0.0.1:{DeadPort()}/";

        // The release's lobby saves, and asks the network, while the start on it is followed.
        using var site = new UpdateSite();
        string lobby = UpdateSite.ShippedText("lua.dad3", Lobby);
        site.Publish("1.0.1", ("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false, (Lobby, $"""
            _G.UPDATED = 'good'
            Timer.After(1, function()
                Progress.Set('trial', 'seen')
                Talvik.NetWWWRequest('{dead}')
                Talvik.NetGetPing('127.0.0.1', 100)
            end)
            {lobby}
            """))));
        using var server = new Nginx(site.Folder);
        string online = site.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/"));
        using var player = new PlaytestRun();
        player.Lua($"Progress.AddCoins({PlayersCoins})").AssertPassed();
        Assert.Contains("shows Lobby | map True", player.Run("update", online).Output);

        string cfg = Path.Join(player.DataFolder, "cfg");
        string record = Path.Join(player.DataFolder, "probation.json" + AtomicFile.SiblingSuffix);
        string[] blocked = [.. SaveFiles.Select(name => Path.Join(cfg, name + AtomicFile.SiblingSuffix))];
        string app = online;
        switch (trouble)
        {
            case "save refused":
                foreach (string folder in blocked)
                    Directory.CreateDirectory(folder);
                break;
            case "record refused":
                Directory.CreateDirectory(record);
                break;
            case "save damaged":
                Assert.True(File.Exists(Path.Join(cfg, SaveFiles[1])));
                File.WriteAllBytes(Path.Join(cfg, SaveFiles[0]), [0, 0x1F, 0x00]);
                break;
            case "shipped package missing":
                app = site.AppWith(online, (Texts, null));
                break;
            case "shipped entry damaged":
                app = site.AppWith(online, (Texts, UpdateSite.PackageDamagedAt(Texts, "l10n-stable/en_us/text/lobby")));
                break;
            case "network down":
                app = site.App(UpdateSite.RoutesTo($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"));
                break;
            default:
                long bytes = new DirectoryInfo(player.DataFolder).EnumerateFiles("*", SearchOption.AllDirectories)
                    .Sum(file => file.Length);
                player.Wrapper = SmallDisk.Under(player, trouble == "disk full" ? 0 : SmallDisk.ReadOnly,
                    megabytes: (int)(bytes >> 20) + 2);
                break;
        }
        PlaytestRun.Result trial = player.Run("update", app, "--show", Shown);
        Assert.True(trial.Output.Contains($"= good {PlayersCoins}"), $"{trial}");
        Assert.DoesNotContain("set aside", trial.Errors);

        player.Wrapper = [];
        if (trouble == "save refused")
        {
            foreach (string folder in blocked)
                Directory.Delete(folder);
        }
        foreach (string later in (string[])[online, site.App()])
        {
            PlaytestRun.Result next = player.Run("update", later, "--show", Shown);
            Assert.True(next.Output.Contains($"= good {PlayersCoins}") && !next.Errors.Contains("set aside")
                && !next.Errors.Contains("did not prove it"), $"{trouble}:\n{next}");
        }
        Assert.Equal(trouble == "record refused", Directory.Exists(record));
    }

    /// <summary>
    /// The mirror of a damaged shipped file: a release signed with one of its own entries damaged, which is refused
    /// whole, is set aside on its first start, the shipped content serves from then on, and the player keeps the coins.
    /// </summary>
    [Fact]
    public void AReleaseWhoseOwnEntryIsDamagedIsSetAside()
    {
        using var site = new UpdateSite();
        string texts = "l10n-stable/en_us/text/lobby";
        site.Publish("1.0.1", ("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Lobby, "_G.UPDATED = 'good'\n" + UpdateSite.ShippedText("lua.dad3", Lobby)))),
            (Texts, UpdateSite.PackageDamagedAt(Texts, texts)));
        using var server = new Nginx(site.Folder);
        string online = site.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/"));
        using var player = new PlaytestRun();
        player.Lua($"Progress.AddCoins({PlayersCoins})").AssertPassed();

        // The start that installs it is its first.
        PlaytestRun.Result trial = player.Run("update", online);
        string refused = $"fail dad3 : {Path.Join(player.DataFolder, "update", Texts)}";
        Assert.True(trial.Output.Contains("shows Lobby | map True") && trial.Errors.Contains(refused)
            && trial.Errors.Contains("is set aside"), $"{trial}");
        foreach (string later in (string[])[online, site.App()])
        {
            PlaytestRun.Result next = player.Run("update", later, "--show", Shown);
            Assert.True(next.Output.Contains($"= nil {PlayersCoins}"), $"{next}");
        }
    }

    // A port that was free a moment ago, so that a request to it is refused at once.
    private static int DeadPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

using System.Diagnostics;

namespace Grelvo.Tests.App;

/// <summary>
/// Downloads as the player's disk holds them: a package that has grown a sparse tail is neither hashed nor checked
/// whole at a start, and is fetched again.
/// </summary>
public sealed class DownloadDiskTests
{
    private const long SparseLength = 100L << 30;

    /// <summary>Far below what reading the sparse tail would take, and far above a start on a busy machine.</summary>
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(60);

    [Fact]
    public void AnInstalledPackageWithASparseTailIsLeftOutAtOnceAndFetchedAgain()
    {
        using var site = new UpdateSite();
        site.Publish(1);
        using var server = new Nginx(site.Folder);
        string online = site.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/")), offline = site.App();
        using var player = new PlaytestRun();
        PlaytestRun.Result installed = player.Run("update", online);
        Assert.True(installed.Output.Contains("Version 1.0.1"), $"{installed}");

        string package = Path.Join(player.DataFolder, "update", UpdateSite.Levels);
        using (FileStream file = File.OpenWrite(package))
            file.SetLength(SparseLength);

        // Offline the shipped levels serve; online the updater finds the package not as listed, and mends it.
        foreach (string app in (string[])[offline, online])
        {
            var watch = Stopwatch.StartNew();
            PlaytestRun.Result started = player.Run("update", app);
            Assert.True(watch.Elapsed < Quick, $"{watch.Elapsed}");
            Assert.Contains("Version 1.0.1", started.Output);
            string[] errors = started.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains(errors, line => line.Contains(package));

            // A start on the release that found the package wrong has also set the release aside.
            Assert.All(errors, line => Assert.True(line.Contains(package) || line.StartsWith("[Probation]"), line));
        }
        Assert.True(new FileInfo(package).Length < SparseLength);
        Assert.DoesNotContain(package, player.Run("update", offline).Errors);
    }
}

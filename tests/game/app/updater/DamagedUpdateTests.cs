/*
 * Proves that a start survives a validly signed but damaged download. One undamaged run prepares a
 * data folder, and each pair of file and damage gets its own copy of it, so the starts can run in
 * parallel without sharing files. Failed cases are gathered into one assertion, which reports them
 * together.
 */
using Grelvo.Platform.Packages;

namespace Grelvo.Tests.App;

/// <summary>
/// A publisher's bad build, signed and installed: the player keeps the shipped content, and the updater that can mend
/// the download later.
/// </summary>
public sealed class DamagedUpdateTests
{
    private static readonly string[] Files = ["game_update.bytes", "ui.bytes", "sounds.bytes", "lua.dad3"];

    [Fact]
    public void WithAnyFileCutOrChangedTheUpdaterRunsAndTheGameStartsOnTheShippedCopy()
    {
        using var site = new UpdateSite();
        string app = site.App();
        using var player = new PlaytestRun();
        player.Run("update", app).AssertPassed();

        (string File, string Damage)[] cases =
            [.. Files.SelectMany(_ => (string[])["cut", "changed"], (file, damage) => (file, damage))];
        // Created before the try so that the finally block can dispose them even when an install
        // or a start throws.
        PlaytestRun[] runs = [.. cases.Select(_ => new PlaytestRun())];
        try
        {
            // AsOrdered keeps each result at the index of its case, which the Zip below relies on
            // to blame the right file.
            PlaytestRun.Result[] results = [.. cases.Zip(runs).AsParallel().AsOrdered()
                .Select(each => Install(player, each.Second, each.First.File, each.First.Damage).Run("update", app))];
            string[] failures = [.. cases.Zip(results)
                .Where(each => !StartsOnTheShippedCopy(each.First.File, each.Second))
                .Select(each => $"{each.First.File}, {each.First.Damage}: exit code {each.Second.ExitCode}\n"
                    + $"{each.Second.Output}{each.Second.Errors}")];
            Assert.True(failures.Length == 0, string.Join('\n', failures));
        }
        finally
        {
            Array.ForEach(runs, run => run.Dispose());
        }
    }

    /// <summary>The updater showed its screen, the lobby opened, and each error names the damaged file.</summary>
    private static bool StartsOnTheShippedCopy(string file, PlaytestRun.Result result)
    {
        // Requires at least one line, since All holds for an empty array and a start that reported
        // nothing would otherwise pass.
        string[] errors = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return result.Output.Contains("Version") && errors.Length > 0
            && errors.All(line => line.Contains(file) || line.StartsWith("init assets error"));
    }

    private static PlaytestRun Install(PlaytestRun player, PlaytestRun run, string file, string damage)
    {
        // Rebuilds the player's folder tree under the run's own. File.Copy throws on an existing
        // target, so the run must not hold these files yet.
        foreach (string path in Directory.GetFiles(player.DataFolder, "*", SearchOption.AllDirectories))
        {
            var copy = new FileInfo(Path.Join(run.DataFolder, Path.GetRelativePath(player.DataFolder, path)));
            copy.Directory!.Create();
            File.Copy(path, copy.FullName);
        }

        using PackageReader archive = PackageReader.Open(AppArchive.DefaultPath)!;
        byte[] spoilt = Damage.Spoilt(archive.Read(archive.Find(AppArchive.AssetsFolder + file)!)!, damage);
        string update = Path.Join(run.DataFolder, "update", file);
        Directory.CreateDirectory(Path.GetDirectoryName(update)!);
        File.WriteAllBytes(update, spoilt);
        // Signs the bytes after the damage, so the signature matches them and only the content is
        // wrong.
        DetachedSignature.WriteSigned(update, spoilt, ContentTest.Publisher.PrivateKey);
        return run;
    }
}

/*
 * Takes a player from release 1 to release 2 against a local nginx and checks which release is in
 * use afterwards. World does the costly part once for the class: it installs release 1 in a real
 * process, publishes release 2, and kills one process at each point of that update. The tests copy
 * one of those data folders into their own and run the updater there, so the shared folders stay
 * as the kills left them. The copy has to come before Update, which goes on from what it finds in
 * the folder.
 */
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.App;

/// <summary>A player who has release 1 gets release 2 from a real web server, with and without being killed.</summary>
public class ServedUpdateTests(ServedUpdateTests.World world) : UpdaterTest, IClassFixture<ServedUpdateTests.World>
{
    /// <summary>The calls by which the script changes a file on its way from release 1 to release 2.</summary>
    private const int Steps = 21;

    /// <summary>The first is the point inside a download.</summary>
    public static TheoryData<int> KillPoints => [.. Enumerable.Range(0, Steps + 1)];

    /// <summary>
    /// The late echo makes "near" the winner of the ping. The route gives a port and a path but no
    /// host, which leaves the host to the address chosen.
    /// </summary>
    [Fact]
    public void TheFastestServerIsChosenAndItsPatchChangesTheLevel()
    {
        using UdpEcho far = new("127.0.0.2", delayMilliseconds: 600), near = new("127.0.0.1");
        // With three dollar signs only triple braces are filled in, so the JSON can close with two
        // of its own.
        string app = Site.App($$$"""
            {"Pro": {"updates": ":{{{world.Server.Port}}}/slow"},
             "Ping": {"far": "{{{far.Endpoint}}}", "near": "{{{near.Endpoint}}}"}}
            """);
        CopyFolder(world.FirstRelease.DataFolder, DataFolder);
        List<float> bar = [];
        HashSet<string> prompts = [];

        // Samples the screen while the update runs, so the checks below see its whole course and
        // not just its end.
        Assert.Equal("Version 1.0.2", Update(app, screen =>
        {
            bar.Add(screen.m_ProgressBar.Value);
            prompts.Add(screen.m_PromptTitle.Text);
        }));

        Assert.Equal(("127.0.0.1", "1.0.2", 2),
            (GameGlobal.OptIP, AssetBundleUri.currentVersion, UpdateSite.ReleaseInUse()));
        // 206 is the answer to a request for part of a file, so the patch was fetched by range.
        // The space after .dad3 in the next check keeps names that merely go on from it, such as
        // those of patches, from counting as whole packages.
        Assert.Contains(world.Server.Log, line => line.StartsWith("/slow/") && line.Contains(".patch 206"));
        Assert.DoesNotContain(world.Server.Log, line => line.StartsWith("/slow/") && line.Contains(".dad3 "));
        // Equal to its own sorted copy, the bar never moved back; the next check wants values
        // drawn on the way, not a jump to the end.
        Assert.Equal(bar.Order(), bar);
        Assert.Contains(bar, value => value is > 0.1f and < 0.45f);
        Assert.True(prompts.Count(prompt => prompt.StartsWith("Downloading")) > 2);
        Assert.Empty(Directory.GetFiles(AssetBundleUri.m_dir_vers));
    }

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void AKillLeavesOneWholeReleaseAndTheNextStartGoesOn(int point)
    {
        CopyFolder(world.Killed[point].DataFolder, DataFolder);
        // Even points go on online and odd ones offline, so one run of the theory covers both
        // kinds of start.
        bool isOnline = point % 2 == 0;
        string app = isOnline ? world.OnlineApp : world.OfflineApp;

        // A start without the updater sees the folder as the kill left it.
        bool isHalfInstalled = File.Exists(AssetBundleUri.m_dir_update + UpdateFolder.InstallMarker);
        AppArchive.Path = app;
        AssetBundleUri.Locate();
        PkgBundleMgr.Init();
        // 0 means that neither release is in use, as while the install marker lies there. Without
        // the marker it is release 1 before the install, and release 2 from point 20 on, when the
        // marker has been removed.
        int left = UpdateSite.ReleaseInUse();
        PkgBundleMgr.Free();
        // The last step but one removes the marker, and the last its signature.
        Assert.Equal(isHalfInstalled ? 0 : point >= Steps - 1 ? 2 : 1, left);

        // Online always ends on release 2. Offline does too if the install had begun (0) or
        // finished (2), as the files are already there; only an offline player still on release 1
        // stays on it.
        int expected = isOnline || left != 1 ? 2 : 1;
        Assert.Equal($"Version 1.0.{expected}", Update(app));
        Assert.Equal(expected, UpdateSite.ReleaseInUse());
        if (point == 0)
            Assert.Contains(world.Server.Log, line => line.Contains(".bytes 206") && !line.EndsWith("bytes=0-"));
    }

    [Theory]
    [InlineData(UpdateSite.Levels)]
    [InlineData(UpdateSite.Bundle + DetachedSignature.Suffix)]
    public void AnInstalledFileThatWasDamagedIsFetchedAgain(string name)
    {
        // The last point dies after the final step, so its folder holds release 2 fully installed.
        CopyFolder(world.Killed[Steps].DataFolder, DataFolder);
        WriteFile("update/" + name, [1, 2, 3]);
        Update(world.OnlineApp);
        Assert.Equal(2, UpdateSite.ReleaseInUse());
    }

    /// <summary>
    /// With "false" the patch reports a failure; with "true" it claims success without having made
    /// a file, so the updater has to check the result and not trust the answer.
    /// </summary>
    [Theory]
    [InlineData("false")]
    [InlineData("true")]
    public void APatchThatDoesNotGiveTheListedFileIsMadeUpForByTheWholeOne(string answer)
    {
        CopyFolder(world.FirstRelease.DataFolder, DataFolder);
        // The replacement follows the shipped script and so overrides the call. Opening a URL
        // serves as a counter: one entry in OpenedUrls shows that the patch was tried once.
        string app = Site.App(
            UpdateSite.RoutesTo($"http://127.0.0.1:{world.Server.Port}/"),
            script => $"""
                {script}
                function v3aux.ApplyPatch() v3aux.OpenUrl("https://patch.example/tried") return {answer} end
                """);

        Assert.Equal("Version 1.0.2", Update(app));
        Assert.Equal((2, 1), (UpdateSite.ReleaseInUse(), OpenedUrls.Count));
    }

    [Fact]
    public void AnOlderReleaseIsNotInstalled()
    {
        CopyFolder(world.FirstRelease.DataFolder, DataFolder);
        // Puts the player's recorded version above the 1.0.2 that the server offers.
        Preferences.Set(GameAppVers.mPrefsClientVer, "1.0.3");
        Update(world.OnlineApp);
        Assert.Equal(1, UpdateSite.ReleaseInUse());
    }

    /// <summary>
    /// Adds to the target and overwrites, but removes nothing that is already there. File.Copy
    /// makes no folders, hence the call before it.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Join(to, Path.GetRelativePath(from, file));
            AssetBundleUri.VerifyFileDir(copy);
            File.Copy(file, copy, overwrite: true);
        }
    }

    /// <summary>The server, and the data folders of real processes that were killed at each point.</summary>
    public sealed class World : IDisposable
    {
        /// <summary>
        /// A process ended by signal 9 reports 137, which tells the intended kill from an ordinary
        /// failure.
        /// </summary>
        private const int KilledExitCode = 128 + 9;

        /// <summary>
        /// Appended to the updater's script, it counts the six wrapped calls as they return, so
        /// point 3 dies with the third call's effect in place. Point 0 matches no count and dies in
        /// onProgress past 9000 bytes. $PPID is the game, the parent of the shell, and the sleep
        /// holds the script still until the kill lands.
        /// </summary>
        private const string Doom = """
            local point, steps = tonumber(v3aux.ReadFile(v3aux.versDir .. "../kill-point")), 0
            local function dieIf(condition)
                if condition then os.execute("kill -9 $PPID; sleep 9") end
            end
            for name in ("StartDownloadFile CopyFile ApplyPatch MoveFile SetVersion DeleteFile"):gmatch("%w+") do
                local call = v3aux[name]
                v3aux[name] = function(...)
                    local result = call(...)
                    steps = steps + 1
                    dieIf(steps == point)
                    return result
                end
            end
            function onProgress(bytes) dieIf(point == 0 and bytes > 9000) end
            """;

        private readonly UpdateSite mSite = new();

        public World()
        {
            mSite.Publish(1);
            Server = new Nginx(mSite.Folder);
            try
            {
                string url = $"http://127.0.0.1:{Server.Port}/";
                (OnlineApp, OfflineApp) = (mSite.App(UpdateSite.RoutesTo(url)), mSite.App());
                FirstRelease.Run("update", OnlineApp).AssertPassed();

                // A start that begins on the release proves it, before the next one is tried.
                FirstRelease.Run("update", OfflineApp).AssertPassed();
                // Published only now, or the first player would have been given release 2 at once.
                mSite.Publish(2);

                string Doomed(string route) => mSite.App(UpdateSite.RoutesTo(route), script => $"{script}\n{Doom}");
                (string slowApp, string fastApp) = (Doomed(url + "slow/"), Doomed(url));
                // Each Kill blocks on its process, so each gets a thread of its own. Point 0 takes
                // the slow route, to be caught inside a download. A point that is not reached
                // makes WaitAll throw.
                Task.WaitAll(Killed.Select((run, point) => Task.Factory.StartNew(
                    () => Kill(run, point, point == 0 ? slowApp : fastApp), TaskCreationOptions.LongRunning)));
            }
            catch
            {
                // A constructor that throws leaves no object for the test runner to dispose, so
                // the server and the folders are released here.
                Dispose();
                throw;
            }
        }

        public Nginx Server { get; }

        public string OnlineApp { get; }

        public string OfflineApp { get; }

        public PlaytestRun FirstRelease { get; } = new();

        public PlaytestRun[] Killed { get; } = [.. Enumerable.Range(0, Steps + 1).Select(_ => new PlaytestRun())];

        public void Dispose()
        {
            foreach (IDisposable part in (IDisposable[])[Server, mSite, FirstRelease, .. Killed])
                part.Dispose();
        }

        /// <summary>
        /// If the update makes fewer calls than the point, the process ends by itself and the exit
        /// code differs, so Steps must follow the number of calls that the script makes.
        /// </summary>
        private void Kill(PlaytestRun run, int point, string app)
        {
            CopyFolder(FirstRelease.DataFolder, run.DataFolder);
            run.WriteFile("kill-point", $"{point}");
            PlaytestRun.Result result = run.Run("update", app);
            Assert.True(result.ExitCode == KilledExitCode, $"Point {point} was not reached:\n{result}");
        }
    }
}

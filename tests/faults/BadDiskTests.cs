using System.Diagnostics;
using Xunit.Abstractions;

namespace Grelvo.Tests.Faults;

/// <summary>The whole game on a real file system that is full or read-only, mounted for that one process.</summary>
public sealed class BadDiskTests(ITestOutputHelper output)
{
    private const int ReadOnly = -1;
    private const int MostFreePages = 7;

    // Takes the data folder, the number of pages to leave free, and the command. The folder gets the result back.
    private const string OnSmallDisk = """
        data=$1 free=$2 real=$1.real; shift 2
        mkdir -p "$data" "$real" && mount --bind "$data" "$real" && mount -t tmpfs -o size=1m none "$data" || exit 99
        cp -a "$real/." "$data"
        if ((free < 0)); then
          mount --bind "$data" "$data" && mount -o remount,bind,ro "$data" || exit 99
        else
          cat /dev/zero >"$data/filler" 2>/dev/null
          truncate -s "-$((free * $(getconf PAGESIZE)))" "$data/filler"
        fi
        "$@"
        find "$real" -mindepth 1 -delete && cp -a "$data/." "$real" && rm -f "$real/filler"
        """;

    private const string Play = """
        Task.Run(function()
            Task.WaitUntil(function() return Frame.Get("Lobby") and not Screens.IsChanging() end)
            Progress.Set("mark", "later")
            Talvik.BuyItem("11001")
            Task.Wait(1)
            Screens.ShowLevel(1)
            Task.WaitUntil(function() return Frame.Get("Tutorial") end)
            Talvik.Log("still playing")
        end)
        """;

    /// <summary>Each further free page lets one more of the writes succeed.</summary>
    public static IEnumerable<object[]> Disks() => FaultRun.IsFull
        ? from pages in Enumerable.Range(0, MostFreePages + 1).Prepend(ReadOnly)
          from hasSave in (bool[])[true, false]
          select new object[] { pages, hasSave }
        : [[ReadOnly, true], [1, true]];

    [MountingTheory]
    [MemberData(nameof(Disks))]
    public void TheGameGoesOnAndLosesNeitherItsSaveNorAPurchase(int freePages, bool hasSave)
    {
        using var run = new PlaytestRun();
        if (hasSave)
            run.Lua("Progress.Set('mark', 'earlier')").AssertPassed();

        run.Wrapper = ["unshare", "-rm", "bash", "-c", OnSmallDisk, "bash", run.DataFolder, $"{freePages}"];
        PlaytestRun.Result troubled = run.Lua(Play, "--seconds", "8");
        Assert.True(troubled.Output.Contains("still playing"), troubled.Errors);
        Assert.DoesNotContain("stack traceback", troubled.Errors);

        run.Wrapper = [];
        bool isPaid = File.Exists(Path.Join(run.DataFolder, "services/store.json"));
        PlaytestRun.Result next = run.Lua("""
            Timer.After(3, function()
                local bought = Progress.Coins() - Design.StartCoins()
                Talvik.Log(("%s save, %d coins more"):format(Progress.Get("mark", "no"), bought))
            end)
            """, "--seconds", "4");
        next.AssertPassed();
        string state = next.Output.Split('\n').Single(line => line.EndsWith("coins more", StringComparison.Ordinal));
        output.WriteLine(state);
        Assert.Matches($"(later|{(hasSave ? "earlier" : "no")}) save, {(isPaid ? 200 : 0)} coins", state);
    }

    /// <summary>Skipped where a process may not have mounts of its own, as in most containers.</summary>
    private sealed class MountingTheoryAttribute : TheoryAttribute
    {
        public MountingTheoryAttribute()
        {
            using Process probe = Process.Start("sh", ["-c", "unshare -rm mount -t tmpfs none /tmp 2>/dev/null"]);
            probe.WaitForExit();
            Skip = probe.ExitCode == 0 ? null : "This system allows no private mounts.";
        }
    }
}

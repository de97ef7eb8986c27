/*
 * Plays the game while its disk refuses some or all writes, then starts it again without the
 * wrapper to see what survived. The first run has to reach its last log line without a Lua
 * traceback. The second logs the saved mark and the coins above the starting sum, which are
 * compared with what the first run left on disk.
 */
using Xunit.Abstractions;

namespace Grelvo.Tests.Faults;

/// <summary>The whole game on a real file system that is full or read-only, mounted for that one process.</summary>
public sealed class BadDiskTests(ITestOutputHelper output)
{
    private const int MostFreePages = 7;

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
        ? from pages in Enumerable.Range(0, MostFreePages + 1).Prepend(SmallDisk.ReadOnly)
          from hasSave in (bool[])[true, false]
          select new object[] { pages, hasSave }
        : [[SmallDisk.ReadOnly, true], [1, true]];

    [SmallDisk.Theory]
    [MemberData(nameof(Disks))]
    public void TheGameGoesOnAndLosesNeitherItsSaveNorAPurchase(int freePages, bool hasSave)
    {
        using var run = new PlaytestRun();
        if (hasSave)
            run.Lua("Progress.Set('mark', 'earlier')").AssertPassed();

        run.Wrapper = SmallDisk.Under(run, freePages);
        PlaytestRun.Result troubled = run.Lua(Play, "--seconds", "8");
        Assert.True(troubled.Output.Contains("still playing"), troubled.Errors);
        Assert.DoesNotContain("stack traceback", troubled.Errors);

        run.Wrapper = [];
        // Looked up before the next run starts, so that it shows what the troubled run left and
        // nothing that the next one writes.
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
        // Mark and coins are judged apart. With an earlier save and a store file, "later" and
        // "earlier" both pass with 200 coins, but "no" fails. Without the store file, the coins
        // must be 0.
        Assert.Matches($"(later|{(hasSave ? "earlier" : "no")}) save, {(isPaid ? 200 : 0)} coins", state);
    }
}

using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Grelvo.Tests.Faults;

/// <summary>Kills a game that does nothing but save, and starts it again.</summary>
public sealed class KillTests(ITestOutputHelper output)
{
    private const int LongestLifeMicroseconds = 20_000;

    // The ballast makes each save a different length, and tells a whole one from a mixture of two.
    private const string Saver = """
        local function ballast(number) return tostring(number):rep(number * 7919 % 3000) end
        local number = Progress.Get("number", 0)
        same(Progress.Get("ballast", ""), ballast(number))
        while true do
            Talvik.Log("save " .. number)
            number = number + 1
            Progress.Together(function()
                Progress.Set("number", number)
                Progress.Set("ballast", ballast(number))
            end)
        end
        """;

    [Fact]
    public void TheNextStartHasTheSaveThatWasBeingWrittenOrTheOneBefore()
    {
        using var run = new PlaytestRun();
        var random = new Random(FaultRun.Seed);
        List<string> outcomes = [];
        int finished = SaveUntilKilled(run, random).Last;
        for (int kill = 0; kill < FaultRun.Size(share: 3, full: 500); kill++)
        {
            bool isTorn = Directory.GetFiles(Path.Join(run.DataFolder, "cfg"), "*.writing") is not [];
            (int loaded, int last) = SaveUntilKilled(run, random);
            Assert.InRange(loaded, finished, finished + 1);
            outcomes.Add((loaded > finished ? "the new save" : "the one before") + (isTorn ? " (in a write)" : ""));
            finished = last;
        }
        output.WriteLine($"{outcomes.Count} kills in {finished} saves: {FaultRun.Tally(outcomes)}");
    }

    /// <summary>The numbers of the save that the game started with, and of the last that it saw finished.</summary>
    private static (int First, int Last) SaveUntilKilled(PlaytestRun run, Random random)
    {
        using Process game = run.StartLua(Saver);
        using var watchdog = new Timer(_ => game.Kill(), null, PlaytestRun.Patience, Timeout.InfiniteTimeSpan);
        List<int> saves = [];
        while (game.StandardOutput.ReadLine() is { } line)
        {
            if (line.Split("save ") is not [_, string number])
                continue;
            saves.Add(int.Parse(number, CultureInfo.InvariantCulture));
            if (saves.Count != 2)
                continue;

            // A sleep is too coarse to land between the steps of one save.
            (long start, int life) = (Stopwatch.GetTimestamp(), random.Next(LongestLifeMicroseconds));
            while (Stopwatch.GetElapsedTime(start).TotalMicroseconds < life)
                Thread.Yield();
            game.Kill();
        }
        Assert.Equal("", game.StandardError.ReadToEnd());
        return (saves[0], saves[^1]);
    }
}

using Xunit.Abstractions;

namespace Grelvo.Tests.Faults;

/// <summary>
/// Feeds the game one spoilt input after another. None may throw, hang or ask for huge memory. Each trial has random
/// numbers of its own, so a fault is named by the seed and the trial's number.
/// </summary>
internal static class Trials
{
    private const int FullCount = 10_000;
    private const int MostFaults = 20;
    private const long HugeBytes = 100 << 20;

    /// <summary>In real time, on a busy machine. A trial takes milliseconds.</summary>
    private static readonly TimeSpan sPatience = TimeSpan.FromMinutes(2);

    /// <param name="share">How many trials an ordinary test run makes.</param>
    /// <param name="trial">Spoils an input, checks what the game makes of it, and says which way it went.</param>
    public static void Run(ITestOutputHelper output, int share, Func<Random, string> trial)
    {
        List<string> outcomes = [], faults = [];
        (int number, long mostBytes) = (0, 0);

        // Nothing can stop a thread that hangs, so the whole run has to end.
        using var watchdog = new Timer(_ => Environment.FailFast($"Trial {number} of seed {FaultRun.Seed} hangs."));
        for (; number < FaultRun.Size(share, FullCount) && faults.Count < MostFaults; number++)
        {
            watchdog.Change(sPatience, Timeout.InfiniteTimeSpan);
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                outcomes.Add(trial(new Random(FaultRun.Seed * FullCount + number)));
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                Assert.True(bytes < HugeBytes, $"It allocated {bytes >> 20} MB.");
                mostBytes = Math.Max(mostBytes, bytes);
            }
            catch (Exception fault)
            {
                faults.Add($"Trial {number} of seed {FaultRun.Seed}: {fault}");
            }
        }

        output.WriteLine($"{number} trials: {FaultRun.Tally(outcomes)}; at most {mostBytes >> 20} MB in one");
        Assert.True(faults is [], string.Join("\n\n", faults));
        Assert.True(outcomes.Distinct().Count() > 1, $"Every trial went the same way: {outcomes[0]}.");
    }

    /// <summary>Fails with the input in the message when something was logged that should not have been.</summary>
    public static void AssertNone(IEnumerable<string> problems, string input) =>
        Assert.True(!problems.Any(), $"{problems.FirstOrDefault()}\nThe input: {input}");
}

using System.Globalization;

namespace Grelvo.Tests.Faults;

/// <summary>The size and the seed of the fault runs, which the environment may set; see docs/testing.md.</summary>
internal static class FaultRun
{
    public static int Seed { get; } =
        int.Parse(Environment.GetEnvironmentVariable("GRELVO_FAULT_SEED") ?? "1", CultureInfo.InvariantCulture);

    public static bool IsFull { get; } = Environment.GetEnvironmentVariable("GRELVO_FAULTS") == "full";

    public static int Size(int share, int full) => IsFull ? full : share;

    public static T Pick<T>(this Random random, IReadOnlyList<T> choices) => choices[random.Next(choices.Count)];

    public static bool OneIn(this Random random, int chances) => random.Next(chances) == 0;

    /// <summary>As in "loaded 12, refused 3".</summary>
    public static string Tally(IEnumerable<string> words) => string.Join(", ",
        words.CountBy(word => word).OrderBy(pair => pair.Key).Select(pair => $"{pair.Key} {pair.Value}"));
}

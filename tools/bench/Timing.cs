using System.Diagnostics;

namespace Grelvo.Bench;

/// <summary>Wall-clock measurements, in milliseconds.</summary>
internal static class Timing
{
    public static double Since(long timestamp) => (Stopwatch.GetTimestamp() - timestamp) * 1000.0 / Stopwatch.Frequency;

    public static double Of(Action work)
    {
        long start = Stopwatch.GetTimestamp();
        work();
        return Since(start);
    }

    /// <summary>
    /// The best of each of two measurements. They take turns, so that whatever else the machine does hits both alike.
    /// </summary>
    public static (double Subject, double Baseline) BestOf(int rounds, Func<double> subject, Func<double> baseline)
    {
        (double Subject, double Baseline) best = (double.MaxValue, double.MaxValue);
        for (int round = 0; round < rounds; round++)
            best = (Math.Min(best.Subject, subject()), Math.Min(best.Baseline, baseline()));
        return best;
    }

    /// <summary>The value that this share of the values do not exceed.</summary>
    public static double Quantile(this List<double> values, double share) =>
        values.Order().ElementAt((int)Math.Ceiling(share * values.Count) - 1);
}

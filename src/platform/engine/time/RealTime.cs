/*
 * Reads a monotonic stopwatch for intervals and the system clock for dates.
 */
using System.Diagnostics;

namespace Grelvo.Platform.Engine;

/// <summary>The machine's own time.</summary>
public sealed class RealTime : ITimeSource
{
    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(0);

    public DateTime UtcNow => DateTime.UtcNow;
}

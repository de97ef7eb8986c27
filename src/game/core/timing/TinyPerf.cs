namespace Grelvo.Core;

/// <summary>A stopwatch for a <c>using</c> scope, which logs its label and the time when the scope ends.</summary>
public readonly struct TinyPerf : IDisposable
{
    private readonly string? m_name;
    private readonly long m_tick;

    public TinyPerf(string? name, bool enable = true)
    {
        if (enable)
            (m_name, m_tick) = (name, GetTick());
    }

    public TinyPerf(string prefix, string name, bool enable = true) : this(enable ? prefix + name : null, enable)
    {
    }

    /// <summary>Ticks to the second.</summary>
    public static long freq => TimeSpan.TicksPerSecond;

    /// <summary>Nanoseconds to the tick.</summary>
    public static double cpu_factor => 1e9 / freq;

    /// <summary>The high-resolution clock.</summary>
    public static long GetTick() => Clock.PreciseTick;

    public void Dispose()
    {
        if (m_name != null)
            FWDebugUtil.Log(Describe(m_name, (long)((GetTick() - m_tick) * cpu_factor)));
    }

    // An interpolated text is built in a pooled buffer, so only the finished line is allocated.
    internal static string Describe(string label, long nanoseconds) =>
        $"Perf [{label}] : {nanoseconds / 1_000_000}ms({nanoseconds / 1000}us,{nanoseconds}ns)";
}

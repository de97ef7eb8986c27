namespace Grelvo.Platform.Engine;

/// <summary>The frame number and all the times the game reads. Times are in seconds.</summary>
public static class Clock
{
    public const int FramesPerSecond = 60;
    public const int DefaultFrameRate = -1;
    public const float FixedStep = 0.02f;

    private const double LongestFrame = 1.0 / 3;
    private const float Smoothing = 0.2f;

    private static ITimeSource sSource = new RealTime();
    private static TimeSpan sStart = sSource.Elapsed;
    private static TimeSpan sFrameStart = sStart;
    private static double sFixedTime;

    /// <summary>Constant within a frame. It starts above 1 and never goes back, so 0 can stamp "never".</summary>
    public static int Frame { get; private set; } = 2;

    /// <summary>The frames a second that a window is paced to. Below 1 it is <see cref="FramesPerSecond"/>.</summary>
    public static int TargetFrameRate { get; set; } = DefaultFrameRate;

    /// <summary>Multiplies the flow of <see cref="Time"/>; 0 pauses.</summary>
    public static float TimeScale { get; set; } = 1;

    /// <summary>The scaled length of this frame.</summary>
    public static float Delta { get; private set; }

    public static float UnscaledDelta { get; private set; }

    /// <summary><see cref="Delta"/> averaged over the last few frames.</summary>
    public static float SmoothDelta { get; private set; }

    /// <summary>The sum of the scaled frame lengths so far.</summary>
    public static double Time { get; private set; }

    public static double UnscaledTime { get; private set; }

    /// <summary>The time since the start, read anew at each call and never capped.</summary>
    public static double SinceStart => (sSource.Elapsed - sStart).TotalSeconds;

    /// <summary>Milliseconds, wrapping at 32 bits: compare differences only.</summary>
    public static int Tick => unchecked((int)(PreciseTick / TimeSpan.TicksPerMillisecond));

    /// <summary>In units of 100 ns.</summary>
    public static long PreciseTick => sSource.Elapsed.Ticks;

    /// <summary>True when frames are not tied to real time, so that waiting for frames gives threads no time.</summary>
    public static bool IsStepped => sSource is SteppedTime;

    public static DateTime UtcNow => sSource.UtcNow;

    internal static void Start(ITimeSource source)
    {
        sSource = source;
        sStart = sFrameStart = source.Elapsed;
        Time = UnscaledTime = sFixedTime = 0;
        Delta = UnscaledDelta = SmoothDelta = 1f / FramesPerSecond;
        TimeScale = 1;
        TargetFrameRate = DefaultFrameRate;
    }

    internal static void BeginFrame()
    {
        TimeSpan now = sSource.Elapsed;
        double length = Math.Min((now - sFrameStart).TotalSeconds, LongestFrame);
        sFrameStart = now;

        Frame++;
        UnscaledDelta = (float)length;
        UnscaledTime += length;
        Delta = (float)(length * TimeScale);
        Time += length * TimeScale;
        SmoothDelta += (Delta - SmoothDelta) * Smoothing;
    }

    internal static bool TryTakeFixedStep()
    {
        if (sFixedTime + FixedStep > Time)
            return false;
        sFixedTime += FixedStep;
        return true;
    }
}

namespace Grelvo.Platform.Engine;

/// <summary>Time that passes only when told to, for tests and tools that run faster than real time.</summary>
public sealed class SteppedTime : ITimeSource
{
    /// <summary>A sixtieth of a second, rounded up so that sixty of them make a whole second.</summary>
    public static readonly TimeSpan FrameLength = TimeSpan.FromTicks(166_667);

    /// <summary>The date at which <see cref="Elapsed"/> was zero.</summary>
    public DateTime Epoch { get; set; } = new(2030, 1, 15, 12, 0, 0, DateTimeKind.Utc);

    public TimeSpan Elapsed { get; private set; }

    public DateTime UtcNow => Epoch + Elapsed;

    public void Advance(TimeSpan time) => Elapsed += time;
}

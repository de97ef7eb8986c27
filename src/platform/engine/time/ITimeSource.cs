namespace Grelvo.Platform.Engine;

/// <summary>Where the engine's time comes from. Read from any thread.</summary>
public interface ITimeSource
{
    /// <summary>The time since some fixed moment; never goes back.</summary>
    TimeSpan Elapsed { get; }

    DateTime UtcNow { get; }
}

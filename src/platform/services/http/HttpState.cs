namespace Grelvo.Platform.Services;

/// <summary>Where a request stands. Everything from <see cref="Finished"/> on is final.</summary>
public enum HttpState
{
    Unsent,
    InFlight,

    /// <summary>The server answered, with whatever status.</summary>
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}

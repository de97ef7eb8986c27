namespace Grelvo.Platform.Services;

/// <summary>Whether the analytics service can run.</summary>
public enum AnalyticsStatus
{
    Unavailable,
    Available,
}

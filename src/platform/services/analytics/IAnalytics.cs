namespace Grelvo.Platform.Services;

/// <summary>A service that records what players do. Any thread may call it.</summary>
public interface IAnalytics : IDisposable
{
    /// <summary>Events are recorded only while this is set.</summary>
    bool IsCollecting { get; set; }

    /// <summary>After this long without an event, the next one begins a new visit.</summary>
    TimeSpan VisitTimeout { get; set; }

    string UserId { get; set; }

    /// <summary>Makes sure that the service has what it needs, and answers on a worker thread.</summary>
    void CheckDependencies(Action<AnalyticsStatus> done);

    void SetUserProperty(string name, string value);

    /// <summary>A parameter's value is a text or an integer.</summary>
    void LogEvent(string name, IReadOnlyList<(string Name, object Value)> parameters);
}

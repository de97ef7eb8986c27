using System.Text.Json.Nodes;

namespace Grelvo.Platform.Services;

/// <summary>Analytics that stay on this machine: a line of JSON for each event in "services/analytics.jsonl".</summary>
public sealed class AnalyticsFile : IAnalytics
{
    private const string FileName = "analytics.jsonl";

    private readonly Lock mLock = new();
    private readonly JsonObject mUserProperties = [];
    private DateTime mLastEvent;
    private Guid mVisit;

    /// <summary>What the dependency check will find.</summary>
    public AnalyticsStatus Status { get; set; } = AnalyticsStatus.Available;

    public bool IsCollecting { get; set; }

    public TimeSpan VisitTimeout { get; set; }

    public string UserId { get; set; } = "";

    public void CheckDependencies(Action<AnalyticsStatus> done)
    {
        Task check = Task.Run(() => done(Status));

        // On a stepped clock the outcome must not depend on how fast the frames go by.
        if (Clock.IsStepped)
            MainThread.Post(check.Wait);
    }

    public void SetUserProperty(string name, string value)
    {
        lock (mLock)
            mUserProperties[name] = value;
    }

    public void LogEvent(string name, IReadOnlyList<(string Name, object Value)> parameters)
    {
        if (!IsCollecting)
            return;

        JsonObject values = [];
        foreach ((string key, object value) in parameters)
            values[key] = value is long number ? number : (string)value;

        lock (mLock)
        {
            if (Clock.UtcNow - mLastEvent > VisitTimeout)
                mVisit = Guid.NewGuid();
            mLastEvent = Clock.UtcNow;
            StandIns.AppendEntry(FileName, name, new JsonObject
            {
                ["parameters"] = values,
                ["user"] = UserId,
                ["properties"] = mUserProperties.DeepClone(),
                ["visit"] = mVisit.ToString("N"),
            });
        }
    }

    public void Dispose() => IsCollecting = false;
}

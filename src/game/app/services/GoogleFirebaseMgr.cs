using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>Starts the analytics service and logs the scripts' events. Those that come too early are dropped.</summary>
public sealed class GoogleFirebaseMgr : Behaviour
{
    /// <summary>Events with this in their name are passed on to the host too.</summary>
    private const string ImpressionMark = "Adward";

    private static readonly TimeSpan VisitTimeout = TimeSpan.FromMinutes(30);
    private static readonly List<(string Name, object Value)> pl = [];

    /// <summary>The service, from the moment at which a worker thread has found it ready.</summary>
    private volatile IAnalytics? mService;

    public static GoogleFirebaseMgr? mInstance { get => field.OrNull(); private set; }

    public static bool firebaseInitialized => mInstance?.mService != null;

    public static AnalyticsStatus mDependencyStatus =>
        firebaseInitialized ? AnalyticsStatus.Available : AnalyticsStatus.Unavailable;

    public static void Init() => mInstance ??=
        new Scenelet(nameof(GoogleFirebaseMgr), GameGlobal.AppHost?.Transform).Add<GoogleFirebaseMgr>();

    /// <summary>Logs an event whose parameters are the members of a JSON object, each as text.</summary>
    public static void LogEvent(string e, string? jsonDataString)
    {
        if (ServiceOrWarn() is not { } service || ParseParameters(jsonDataString) is not { } members)
            return;

        pl.Clear();
        foreach ((string name, JsonNode? value) in members)
            pl.Add((name, value is JsonValue ? value.ToString() : ""));
        service.LogEvent(e, pl);
        if (e.Contains(ImpressionMark, StringComparison.Ordinal))
            HostActivity.Current?.Call("FB_logAdImpressionEvent", e);
    }

    /// <summary>Logs that the character <paramref name="str"/> has reached a level.</summary>
    public static void EventLevelUp(long lvl, string str)
    {
        if (ServiceOrWarn() is not { } service)
            return;
        service.LogEvent(
            Analytics.LevelUpEvent, [(Analytics.LevelParameter, lvl), (Analytics.CharacterParameter, str)]);
        HostActivity.Current?.Call("FB_logAchieveLevelEvent", lvl.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFirstFrame()
    {
        if (Analytics.Current is { } service)
            service.CheckDependencies(status => Start(service, status));
    }

    private static IAnalytics? ServiceOrWarn()
    {
        IAnalytics? service = mInstance?.mService;
        if (service is null)
            FWDebugUtil.LogWarning("GoogleFirebaseMgr not init .");
        return service;
    }

    private static JsonObject? ParseParameters(string? text)
    {
        try
        {
            return Json.Parse(text) as JsonObject;
        }
        catch (JsonException failure)
        {
            FWDebugUtil.LogError("Bad json str: {0}", failure.Message);
            return null;
        }
    }

    /// <summary>Runs on a worker thread.</summary>
    private void Start(IAnalytics service, AnalyticsStatus status)
    {
        if (status != AnalyticsStatus.Available)
        {
            FWDebugUtil.LogError("Could not resolve all Firebase dependencies: " + status);
            return;
        }

        service.IsCollecting = true;
        FWDebugUtil.Log("Set user properties.");
        service.SetUserProperty(Analytics.SignUpMethodProperty, AssetBundleUri.m_app_platform);
        service.UserId = iap.device_id;
        service.VisitTimeout = VisitTimeout;
        mService = service;
    }
}

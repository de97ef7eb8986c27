using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Grelvo.Bench;

/// <summary>
/// Every collection that the runtime reports while it listens: its generation, reason and kind, what it promoted and
/// how long the program stood still, and the sampled allocations that came before it, by type. The runtime hands its
/// events over on a thread of its own, a little later; times are the runtime's, on the stopwatch's clock.
/// </summary>
internal sealed class CollectionLog : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords CollectorKeyword = (EventKeywords)0x1;
    private const int HandOverMilliseconds = 500;

    private static readonly string[] Reasons =
    [
        "small allocation", "induced", "low memory", "empty", "large allocation", "out of small object space",
        "out of large object space", "induced, not forced", "internal", "induced for low memory",
        "induced compacting", "low memory in host", "provisional full", "low memory in host, blocking",
    ];

    private static readonly string[] Kinds = ["blocking", "background", "foreground"];

    private readonly List<Collection> mCollections = [];
    private readonly List<(long Time, string Type)> mSamples = [];
    private long mSuspended;
    private bool mIsListening;

    /// <summary>One collection, at stopwatch times; what it promoted, in bytes.</summary>
    public sealed record Collection(long Index, int Generation, string Reason, string Kind, long Started)
    {
        public long Ended { get; set; }
        public double PausedMs { get; set; }
        public long Promoted { get; set; }
    }

    /// <summary>Stops listening once the events on their way are in, and returns the collections.</summary>
    public IReadOnlyList<Collection> Finish()
    {
        Thread.Sleep(HandOverMilliseconds);
        mIsListening = false;
        lock (mCollections)
            return [.. mCollections];
    }

    /// <summary>The types of the allocations sampled between two times, about one for every 100 KB allocated.</summary>
    public IEnumerable<string> SamplesBetween(long from, long to)
    {
        lock (mCollections)
            return [.. mSamples.Where(sample => sample.Time > from && sample.Time <= to).Select(sample => sample.Type)];
    }

    /// <summary>Starts to keep what the runtime reports, once it has begun to.</summary>
    public void Start()
    {
        Thread.Sleep(HandOverMilliseconds);
        mIsListening = true;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
            EnableEvents(source, EventLevel.Verbose, CollectorKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!mIsListening || e.Payload is not { } payload)
            return;

        long time = Stopwatch.GetTimestamp() - (long)((DateTime.UtcNow - e.TimeStamp).TotalSeconds
            * Stopwatch.Frequency);
        lock (mCollections)
        {
            switch (e.EventName)
            {
                case "GCStart_V2":
                    mCollections.Add(new(Convert.ToInt64(payload[0]), Convert.ToInt32(payload[1]),
                        Name(Reasons, payload[2]), Name(Kinds, payload[3]), time));
                    break;
                case "GCEnd_V1" when Find(Convert.ToInt64(payload[0])) is { } collection:
                    collection.Ended = time;
                    break;
                case "GCHeapStats_V2" when mCollections.Count > 0:
                    Collection last = mCollections[^1];
                    last.Promoted = Convert.ToInt64(payload[1]) + Convert.ToInt64(payload[3])
                        + Convert.ToInt64(payload[5]) + Convert.ToInt64(payload[7]);
                    break;
                case "GCSuspendEEBegin_V1":
                    mSuspended = time;
                    break;
                case "GCRestartEEEnd_V1" when mSuspended != 0 && mCollections.Count > 0:
                    mCollections[^1].PausedMs += (time - mSuspended) * 1000.0 / Stopwatch.Frequency;
                    mSuspended = 0;
                    break;
                case "GCAllocationTick_V4":
                    mSamples.Add((time, payload[5]?.ToString() ?? "?"));
                    break;
            }
        }
    }

    private Collection? Find(long index) => mCollections.FindLast(collection => collection.Index == index);

    private static string Name(string[] names, object? value) =>
        Convert.ToInt32(value) is var number && number < names.Length ? names[number] : $"#{number}";
}

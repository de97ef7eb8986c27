using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Grelvo.Bench;

/// <summary>
/// Names the methods that the runtime compiles on the thread that made the log, from the runtime's own events, with
/// the frame that each fell in. Listening costs time, so only a run that lists them makes one.
/// </summary>
internal sealed class CompileLog : EventListener
{
    private const string RuntimeEvents = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords CompilingEvents = (EventKeywords)0x10;
    private const int CompilingStarted = 145;

    // Field initialisers run before the listener's own constructor, which already hands it the runtime's source.
    private readonly List<(DateTime Time, string Method)> mMethods = [];
    private readonly List<(DateTime Start, DateTime End, long Frame, string Kind, long Compiled)> mFrames = [];
    private readonly long mThread = gettid();
    private DateTime mFrameStart;

    public static bool IsWanted => Environment.GetEnvironmentVariable("GRELVO_BENCH_COMPILED") is not null;

    public void BeginFrame() => mFrameStart = DateTime.UtcNow;

    /// <param name="compiled">The runtime's own count of methods compiled on this thread in the frame.</param>
    public void EndFrame(long frame, string kind, long compiled) =>
        mFrames.Add((mFrameStart, DateTime.UtcNow, frame, kind, compiled));

    /// <summary>Each method under the frame that it was compiled in, or under the bot's turn that followed one.</summary>
    public void Print(TextWriter output)
    {
        // The runtime hands its events over on a thread of its own, a little later.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        Dispose();
        (DateTime Time, string Method)[] methods;
        lock (mMethods)
            methods = [.. mMethods];

        output.WriteLine($"Methods compiled on the game's thread ({methods.Length}), by the frame they fell in:");
        int next = 0;
        foreach (var frame in mFrames)
        {
            List<string> inFrame = [], after = [];
            for (; next < methods.Length && methods[next].Time < frame.Start; next++)
                after.Add(methods[next].Method);
            Flush(after, "before it, in the bot's turn");
            for (; next < methods.Length && methods[next].Time <= frame.End; next++)
                inFrame.Add(methods[next].Method);
            if (inFrame.Count > 0 || frame.Compiled > 0)
                output.WriteLine($"  frame {frame.Frame}, {frame.Kind}: {frame.Compiled} by the runtime's count");
            foreach (string method in inFrame)
                output.WriteLine($"    {method}");
        }

        Flush([.. methods[next..].Select(method => method.Method)], "after the last frame");

        void Flush(List<string> turn, string when)
        {
            if (turn.Count == 0)
                return;
            output.WriteLine($"  {when}: {turn.Count}");
            foreach (string method in turn)
                output.WriteLine($"    {method}");
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeEvents)
            EnableEvents(source, EventLevel.Verbose, CompilingEvents);
    }

    protected override void OnEventWritten(EventWrittenEventArgs written)
    {
        if (written.EventId != CompilingStarted || written.OSThreadId != mThread || written.Payload is not { } payload)
            return;
        string Field(string name) => payload[written.PayloadNames!.IndexOf(name)]?.ToString() ?? "";
        string method = $"{Field("MethodNamespace")}.{Field("MethodName")} {Field("MethodSignature")}";
        lock (mMethods)
            mMethods.Add((written.TimeStamp, method));
    }

    [DllImport("libc")]
    private static extern int gettid();
}

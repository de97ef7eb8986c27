using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.Platform;
using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>
/// The first games of a fresh process, with their loading, popups and saves, and the bot's thinking. The frames behind
/// the fade count among all frames; those that the player sees in a level also count on their own, but for the ones
/// that waited for a save to reach the disk, which the game may not return from earlier. With GRELVO_BENCH_SLOWEST=N
/// the row also tells what each kind of frame allocated and collected and how many went over the budget, lists the N
/// longest, the N longest on the processor and the N longest seen in a level, each with its collections and
/// compiling, and tells every collection by the runtime's own events.
/// </summary>
internal static class BotRow
{
    private const int Games = 40;
    private const double FrameBudget = 1000.0 / Clock.FramesPerSecond;
    private const int ThreadClock = 3;

    public static IEnumerable<Figure> Measure(string folder)
    {
        using HeadlessGame game = Situations.StartAtLobby(folder);
        List<double> frames = [], seen = [];
        List<(double Time, string Kind, long Frame, string Cause, double Processor)> over = [];
        var made = new (long Bytes, int Collections, double Paused)[4];
        bool isListing = Environment.GetEnvironmentVariable("GRELVO_BENCH_SLOWEST") is not null;
        using CollectionLog? log = isListing ? new CollectionLog() : null;
        var spans = new List<FrameSpan>(isListing ? 200_000 : 0);
        long botBytes = 0, lastEnd = GC.GetAllocatedBytesForCurrentThread();
        int sinceLifted = 0;
        log?.Start();
        int[] levels = game.SpreadOfLevels(Games);
        using CompileLog? compileLog = CompileLog.IsWanted ? new CompileLog() : null;
        long compiledInFrames = 0;
        long compiledBefore = JitInfo.GetCompiledMethodCount();
        long compiledHereBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        game.FrameRunner = MeasureFrame;
        double spent = Timing.Of(() => Array.ForEach(levels, no => game.PlayLevel(no, seed: no)));
        long compiled = JitInfo.GetCompiledMethodCount() - compiledBefore;
        long compiledHere = JitInfo.GetCompiledMethodCount(true) - compiledHereBefore;

        yield return new Figure($"{Games} games", spent / 1000, "s", frames.Count * FrameBudget / 1000).TimesFaster(50);
        yield return new Figure($"99.9% of {frames.Count:N0} frames", frames.Quantile(0.999), "ms")
            .Under(FrameBudget / 4);
        yield return new Figure("the longest", frames.Max(), "ms");
        yield return new Figure($"the longest seen in a level, saves aside, of {seen.Count:N0}", seen.Max(), "ms")
            .Under(FrameBudget / 2);
        yield return new Figure("methods compiled after the first lobby", compiled, "").AtMost(0);
        yield return new Figure("of them, on the game's thread", compiledHere, "");
        yield return new Figure("  in its frames", compiledInFrames, "").AtMost(0);
        yield return new Figure("  in the bot's turns between them", compiledHere - compiledInFrames, "");
        compileLog?.Print(Console.Error);

        if (Environment.GetEnvironmentVariable("GRELVO_BENCH_SLOWEST") is { } count)
        {
            Console.Error.WriteLine("Allocated on the game's thread, and the collections that ended in its frames:");
            for (int kind = 0; kind < made.Length; kind++)
            {
                (long bytes, int collections, double paused) = made[kind];
                Console.Error.WriteLine(
                    $"  {bytes / 1e6,7:0.0} MB  {collections,3} collections, {paused,5:0.0} ms paused  {KindOf(kind)}");
            }

            Console.Error.WriteLine($"  {botBytes / 1e6,7:0.0} MB  between frames, the bot's own");
            ListCollections(log!, spans);
            Console.Error.WriteLine($"{BlockGameSave.Writes} saves written, {over.Count} frames over budget, and of"
                + " those, how many also were on the processor:");
            foreach (var kind in over.GroupBy(frame => frame.Kind))
            {
                int busy = kind.Count(frame => frame.Processor > FrameBudget / 4);
                Console.Error.WriteLine($"  {kind.Count(),5} {busy,5}  {kind.Key}");
            }

            // A loaded machine lengthens frames that did little; the time on the processor tells them apart.
            foreach (string order in (string[])["longest", "longest on the processor", "longest seen in a level"])
            {
                Console.Error.WriteLine($"The {order}:");
                var listed = order switch
                {
                    "longest" => over.OrderDescending(),
                    "longest on the processor" => over.OrderByDescending(f => f.Processor),
                    _ => over.Where(f => f.Kind == KindOf(3)).OrderDescending(),
                };
                foreach ((double time, string kind, long frame, string cause, _) in listed.Take(int.Parse(count)))
                    Console.Error.WriteLine($"  {time,8:0.000} ms  frame {frame}, {kind}{cause}");
            }
        }

        void MeasureFrame()
        {
            bool isInLevel = Situations.IsInLevel;
            int writes = BlockGameSave.Writes;
            long compiling = JitInfo.GetCompiledMethodCount(currentThread: true);
            compileLog?.BeginFrame();
            if (!isListing)
            {
                double plain = Timing.Of(MainLoop.RunFrame);
                Record(plain, isInLevel, writes);
                CountCompiled(compiling, isInLevel);
                return;
            }

            (int collections, int deeper) = (GC.CollectionCount(0), GC.CollectionCount(1));
            (TimeSpan compileTime, TimeSpan paused) = (JitInfo.GetCompilationTime(currentThread: true),
                GC.GetTotalPauseDuration());
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            botBytes += allocated - lastEnd;
            long started = Stopwatch.GetTimestamp();
            double processor = ProcessorMilliseconds();
            double time = Timing.Of(MainLoop.RunFrame);
            processor = ProcessorMilliseconds() - processor;
            (collections, deeper) = (GC.CollectionCount(0) - collections, GC.CollectionCount(1) - deeper);
            double pausedMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;

            int kind = (isInLevel ? 2 : 0) + (CameraFade.IsCovering ? 0 : 1);
            sinceLifted = kind % 2 == 0 ? 0 : sinceLifted + 1;
            spans.Add(new(started, Stopwatch.GetTimestamp(), kind, Clock.Frame, sinceLifted));
            lastEnd = GC.GetAllocatedBytesForCurrentThread();
            made[kind] = (made[kind].Bytes + GC.GetAllocatedBytesForCurrentThread() - allocated,
                made[kind].Collections + collections, made[kind].Paused + pausedMs);
            string? description = Record(time, isInLevel, writes);
            compiling = CountCompiled(compiling, isInLevel);
            if (description is null)
                return;

            double compileMs = (JitInfo.GetCompilationTime(currentThread: true) - compileTime).TotalMilliseconds;
            string cause = (collections > 0 ? $", {collections} collections ({deeper} deeper), {pausedMs:0.0} ms paused"
                    : "")
                + (compiling > 0 ? $", {compiling} methods compiled in {compileMs:0.0} ms" : "")
                + $", {processor:0.0} ms on the processor";
            over.Add((time, description, Clock.Frame, cause, processor));
        }

        // Returns how many methods the frame compiled, given the count on this thread when it began.
        long CountCompiled(long before, bool isInLevel)
        {
            long count = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
            compiledInFrames += count;
            compileLog?.EndFrame(Clock.Frame, KindOf((isInLevel ? 2 : 0) + (CameraFade.IsCovering ? 0 : 1)), count);
            return count;
        }

        // Returns the frame's kind when it went over the budget.
        string? Record(double time, bool isInLevel, int writes)
        {
            frames.Add(time);
            bool isCovered = CameraFade.IsCovering, isSave = BlockGameSave.Writes != writes;
            if (isInLevel && !isCovered && !isSave)
                seen.Add(time);
            if (time <= FrameBudget / 4)
                return null;
            return KindOf((isInLevel ? 2 : 0) + (isCovered ? 0 : 1)) + (isSave ? ", saving" : "");
        }
    }

    /// <summary>
    /// Tells, by the runtime's own events, the collections by the kind of frame that they ended in, and of each that
    /// ended in a seen level frame what it moved and the types sampled since the collection before it.
    /// </summary>
    private static void ListCollections(CollectionLog log, List<FrameSpan> spans)
    {
        IReadOnlyList<CollectionLog.Collection> all = log.Finish();
        var placed = all.Select(c => (Collection: c, Frame: FrameAt(c.Ended != 0 ? c.Ended : c.Started))).ToList();
        Console.Error.WriteLine("Collections by the kind of frame that they ended in, pause and bytes moved:");
        foreach (var group in placed.GroupBy(p => p.Frame is { } f ? KindOf(f.Kind) : "between frames")
            .OrderBy(g => g.Key))
        {
            foreach (var same in group.GroupBy(p => (p.Collection.Generation, p.Collection.Kind, p.Collection.Reason)))
            {
                Console.Error.WriteLine($"  {same.Count(),4}  gen {same.Key.Generation} {same.Key.Kind,-10}"
                    + $" {same.Key.Reason,-20} {same.Average(p => p.Collection.PausedMs),5:0.0} ms mean,"
                    + $" {same.Max(p => p.Collection.PausedMs),5:0.0} most, {same.Average(p => p.Collection.Promoted)
                        / 1e6,5:0.00} MB  {group.Key}");
            }
        }

        Console.Error.WriteLine("Those in seen level frames, and the types sampled since the collection before:");
        long previous = 0;
        foreach ((CollectionLog.Collection c, FrameSpan? frame) in placed)
        {
            if (frame is { Kind: 3 } seen)
            {
                string types = string.Join(", ", log.SamplesBetween(previous, c.Started).GroupBy(type => type)
                    .OrderByDescending(type => type.Count()).Take(4).Select(type => $"{type.Key} {type.Count()}"));
                Console.Error.WriteLine($"  frame {seen.Frame}, {seen.SinceLifted} after the cover lifted: gen"
                    + $" {c.Generation} {c.Kind}, {c.Reason}, {c.PausedMs:0.0} ms, {c.Promoted / 1e3:0} KB moved;"
                    + $" {types}");
            }
            previous = c.Started;
        }

        FrameSpan? FrameAt(long time)
        {
            int low = 0, high = spans.Count - 1;
            while (low <= high)
            {
                int middle = (low + high) / 2;
                if (spans[middle].End < time)
                    low = middle + 1;
                else if (spans[middle].Start > time)
                    high = middle - 1;
                else
                    return spans[middle];
            }
            return null;
        }
    }

    /// <summary>A frame's stopwatch times, its kind, and how many seen frames have run since a cover.</summary>
    private readonly record struct FrameSpan(long Start, long End, int Kind, long Frame, int SinceLifted);

    private static string KindOf(int kind) =>
        $"{(kind >= 2 ? "level" : "lobby")}, {(kind % 2 == 0 ? "covered" : "seen")}";

    /// <summary>What this thread has run so far. A frame that waited for the processor adds nothing here.</summary>
    private static double ProcessorMilliseconds()
    {
        clock_gettime(ThreadClock, out ClockTime time);
        return time.Seconds * 1000.0 + time.Nanoseconds / 1e6;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out ClockTime time);

    /// <summary>The C library's struct timespec.</summary>
    private readonly record struct ClockTime(long Seconds, long Nanoseconds);
}

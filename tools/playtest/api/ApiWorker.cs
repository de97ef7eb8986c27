using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Grelvo.Platform.Lua;

namespace Grelvo.Playtest;

/// <summary>
/// The process that makes the calls of an <see cref="ApiCommand"/>. It prints each call before making it, and a report
/// as JSON after each function. Any answer or Lua error passes; a huge allocation or a frame that throws is a fault.
/// </summary>
internal sealed class ApiWorker(ApiStage stage, ApiOrder order)
{
    public const string Command = "api-worker";

    /// <summary>The last line, when no function is left.</summary>
    public const string Done = "done";

    private const int MostArguments = 5;
    private const int HugeKilobytes = 64 * 1024;
    private const int MostCallsPerFrame = 16;
    private const int CallsPerPicture = 10_000;

    /// <summary>Calls that take this long pile up files or objects, which would slow all that follow.</summary>
    private static readonly TimeSpan sHeavyWork = TimeSpan.FromSeconds(3);

    private readonly ApiArgument mNil = ApiArgument.Nil(stage.L);
    private readonly ApiArgument mInCoroutine = ApiArgument.Of(stage.L,
        "function(f, ...) return coroutine.wrap(function(...) return f(...) end)(...) end");

    private int mCalls;

    public static bool Serve(Arguments arguments, string dataFolder)
    {
        // Any text may be taken for a URL, and no request is to leave the machine.
        HttpClient.DefaultProxy = new WebProxy("http://127.0.0.1:1");

        ApiOrder order = JsonSerializer.Deserialize<ApiOrder>(arguments.Operand() ?? "")!;
        if (new ApiWorker(ApiStage.Start(order.Stage, dataFolder), order).TryAll())
            Console.WriteLine(Done);
        return true;
    }

    /// <summary>False when it stops early, because the calls have left no stage that is fit to go on with.</summary>
    private bool TryAll()
    {
        ApiFunction[] functions = [.. stage.Functions.Where(one => one.Name.Contains(order.Only)).Skip(order.Skip)];
        if (!stage.TrySet())
            return false;
        foreach ((int place, ApiFunction function) in functions.Index())
        {
            var watch = Stopwatch.StartNew();
            ApiReport report = Try(function);
            bool needsReset = !stage.IsWhole || function.Module != functions.ElementAtOrDefault(place + 1)?.Module;
            bool canGoOn = report.Faults is [] && (!needsReset || TryReset(report));
            Console.WriteLine(JsonSerializer.Serialize(report));
            if (!canGoOn || watch.Elapsed > sHeavyWork)
                return false;
        }
        return true;
    }

    /// <summary>The screen is built on whatever the calls have stored, so this is a part of the test.</summary>
    private bool TryReset(ApiReport report)
    {
        string step = $"{report.Function}(...), then the screen anew";
        Console.WriteLine(step);
        bool isSet = false;
        if (Watch(report, () => isSet = stage.TrySet()) is { } fault)
            report.Faults.Add($"{step}: {fault}");
        return isSet && report.Faults is [];
    }

    private ApiReport Try(ApiFunction function)
    {
        var report = new ApiReport(order.Stage, function.Name);
        foreach (ApiArgument[] arguments in Plan(function))
        {
            string call = $"{function.Name}({string.Join(", ", arguments.Select(argument => argument.Text))})";
            Console.WriteLine(call);
            if ((Watch(report, () => Call(function, arguments, report)) ?? Draw()) is { } fault)
            {
                report.Faults.Add($"{call}: {fault}");
                return report;
            }
        }

        if (Watch(report, CheckThatScriptsGoOn) is { } lateFault)
            report.Faults.Add($"after {function.Name}: {lateFault}");
        return report;
    }

    /// <summary>
    /// No argument, each value alone, and each pair of a first argument and a value to fill the later positions: a
    /// method has its own objects first, and a module's function has every value, or any component before a number.
    /// </summary>
    private IEnumerable<ApiArgument[]> Plan(ApiFunction function)
    {
        var random = new Random(order.Seed + function.Name.Sum(letter => letter));
        ApiArgument[] all = [.. stage.Values, .. stage.Components];
        IEnumerable<ApiArgument[]> pairs = function.Class != 0
            ? Pairs(stage.SelvesOf(function), stage.Values).Concat(Pairs(all, [stage.Numbers[^1]]))
            : Pairs(stage.Values, stage.Values).Concat(Pairs(stage.Components, stage.Numbers));
        ApiArgument[][] calls = [[], .. all.Select(value => new[] { value }), .. pairs];
        random.Shuffle(calls);
        return calls.Take(order.MostCalls);

        IEnumerable<ApiArgument[]> Pairs(IEnumerable<ApiArgument> firsts, ApiArgument[] values) =>
            firsts.SelectMany(_ => values, Fill);

        ApiArgument[] Fill(ApiArgument first, ApiArgument value) => function.IsSetter
            ? [first, mNil, value]
            : [first, value, .. Enumerable.Range(0, random.Next(MostArguments - 1)).Select(_ => Later(value))];

        ApiArgument Later(ApiArgument value) =>
            random.GetItems(random.Next(3) switch { 0 => [value], 1 => stage.Numbers, _ => all }, 1)[0];
    }

    /// <summary>What a call stores does its harm in a later frame, so one follows each that an object took.</summary>
    private void Call(ApiFunction function, ApiArgument[] arguments, ApiReport report)
    {
        LuaStack L = stage.L;
        int top = L.Top;
        if (++mCalls % 2 == 0)
            mInCoroutine.Push();
        L.PushRef(function.Reference);
        foreach (ApiArgument argument in arguments)
            argument.Push();

        report.Calls++;
        bool isTaken = L.PCall(L.Top - top - 1, 0);
        if (!isTaken)
        {
            report.Raised++;
            if (L.PopError().Contains(nameof(OutOfMemoryException)))
                throw new PlaytestException("ran out of memory");
        }

        if (L.Top != top)
            throw new PlaytestException($"{L.Top - top} values were left on the stack");
        if ((isTaken && arguments is [{ IsLiveObject: true }, ..]) || mCalls % MostCallsPerFrame == 0)
            RunFrame();
    }

    private void RunFrame()
    {
        stage.Game.RunFrames();

        // Each call for the consent card or the share sheet opens another, and nobody is there to close thousands.
        while (Scenelet.FindActive("HostCard") is { } card)
            card.DestroyNow();
    }

    /// <summary>Now and then the screen is drawn, unwatched: a first picture decodes all its textures.</summary>
    private string? Draw() => mCalls % CallsPerPicture == 0 ? FaultOf(() => stage.Game.Capture().DestroyNow()) : null;

    private void CheckThatScriptsGoOn()
    {
        stage.Game.Lua("hasTicked = false Timer.AfterFrames(3, function() hasTicked = true end)");
        stage.Game.RunUntil("a timer", () => stage.Game.Holds("hasTicked"), limitSeconds: 1);
    }

    /// <summary>The fault in a step, or null.</summary>
    private string? Watch(ApiReport report, Action step)
    {
        (long start, long before) = (Stopwatch.GetTimestamp(), KilobytesSoFar());
        if (FaultOf(step) is { } fault)
            return fault;

        long kilobytes = KilobytesSoFar() - before;
        report.MostKilobytes = Math.Max(report.MostKilobytes, kilobytes);
        report.MostMilliseconds =
            Math.Max(report.MostMilliseconds, (long)Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        string? logged = Array.Find(stage.Game.TakeErrors(), error => error.Contains(nameof(OutOfMemoryException)));
        return kilobytes > HugeKilobytes ? $"allocated {kilobytes / 1024} MB" : logged;
    }

    private static string? FaultOf(Action step)
    {
        try
        {
            step();
            return null;
        }
        catch (Exception failure)
        {
            return failure is PlaytestException ? failure.Message : failure.ToString();
        }
    }

    private long KilobytesSoFar() => GC.GetAllocatedBytesForCurrentThread() / 1024 + stage.L.KilobytesInUse();
}

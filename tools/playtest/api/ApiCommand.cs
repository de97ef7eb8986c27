using System.Diagnostics;
using System.Text.Json;

namespace Grelvo.Playtest;

/// <summary>
/// Calls everything that the program offers to scripts with bad arguments, on each <see cref="ApiStage"/>. The calls
/// are made by an <see cref="ApiWorker"/>, which says what it is about to do, so that its death or silence has a name.
/// </summary>
internal static class ApiCommand
{
    private const string HeapLimit = "0x40000000";

    /// <summary>In real time, on a busy machine. A call takes microseconds.</summary>
    private static readonly TimeSpan sPatience = TimeSpan.FromSeconds(30);

    /// <summary>Prints a line for each function and one of totals. True when there was no fault.</summary>
    public static bool Run(Arguments arguments, string dataFolder)
    {
        var order = new ApiOrder(
            arguments.Count("--seed", 1), arguments.Count("--calls", int.MaxValue), arguments.Option("--only") ?? "");
        if (arguments.Operand() is { } word)
            throw new FormatException($"cannot make sense of '{word}'");

        Task<List<ApiReport>>[] runs =
        [
            .. ApiStage.Names.Select(stage => Task.Factory.StartNew(
                () => RunStage(order with { Stage = stage }, dataFolder), TaskCreationOptions.LongRunning)),
        ];
        ApiReport[] reports = [.. runs.SelectMany(run => run.GetAwaiter().GetResult())];
        if (reports is [])
            throw new PlaytestException("there is no function to call");

        int faults = reports.Sum(report => report.Faults.Count);
        Console.WriteLine(
            $"{reports.DistinctBy(report => report.Function).Count()} functions, " +
            $"{reports.Sum(report => report.Calls)} calls, {reports.Sum(report => report.Raised)} raised, " +
            $"{faults} faults");
        return faults == 0;
    }

    /// <summary>A worker that leaves early is followed by another, which begins with the next function.</summary>
    private static List<ApiReport> RunStage(ApiOrder order, string dataFolder)
    {
        List<ApiReport> reports = [];
        bool isDone = false;
        while (!isDone)
        {
            using Process worker = Start(order with { Skip = reports.Count },
                Path.Join(dataFolder, $"{order.Stage}{reports.Count}"));
            try
            {
                isDone = Follow(worker, order.Stage, reports);
            }
            finally
            {
                worker.Kill();
                worker.WaitForExit();
            }
        }
        return reports;
    }

    /// <summary>Takes a worker's reports until it ends; true when no function is left.</summary>
    private static bool Follow(Process worker, string stage, List<ApiReport> reports)
    {
        int reportsBefore = reports.Count;
        string? call = null;
        bool hasHung = false;
        using var watchdog = new Timer(_ =>
        {
            hasHung = true;
            worker.Kill();
        }, null, sPatience, Timeout.InfiniteTimeSpan);

        while (worker.StandardOutput.ReadLine() is { } line)
        {
            watchdog.Change(sPatience, Timeout.InfiniteTimeSpan);
            if (line == ApiWorker.Done)
                return true;
            call = line.StartsWith('{') ? null : line;
            if (call is null)
                reports.Add(Print(JsonSerializer.Deserialize<ApiReport>(line)!));
        }

        if (call != null)
        {
            string fault = $"{call}: the process {(hasHung ? "hangs" : "has died")}";
            reports.Add(Print(new ApiReport(stage, call.Split('(')[0]) { Faults = [fault] }));
        }
        return reports.Count > reportsBefore ? false : throw new PlaytestException($"cannot set the stage '{stage}'");
    }

    private static ApiReport Print(ApiReport report)
    {
        Console.WriteLine(JsonSerializer.Serialize(report));
        foreach (string fault in report.Faults)
            Console.Error.WriteLine($"{report.Stage}: {fault}");
        return report;
    }

    private static Process Start(ApiOrder order, string dataFolder)
    {
        string folder = Directory.CreateDirectory(dataFolder).FullName;
        string program = typeof(ApiWorker).Assembly.Location;
        return Process.Start(new ProcessStartInfo(
            "dotnet", [program, ApiWorker.Command, JsonSerializer.Serialize(order), "--data-dir", folder])
        {
            RedirectStandardOutput = true,

            // Some functions take any text for a path, and some could ask for all the machine's memory.
            WorkingDirectory = folder,
            Environment = { ["DOTNET_GCHeapHardLimit"] = HeapLimit },
        })!;
    }
}

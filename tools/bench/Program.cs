/*
 * Prints a table of measurements, running each row in a child process. The parent starts this same
 * program again for each chosen row, one at a time, with the row option and a name. That child
 * measures in a temporary folder and prints its figures to the console it inherits. Its exit code
 * is all that the parent reads back, to count failures.
 */
using System.Diagnostics;
using Grelvo.Desktop;
using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>Prints the performance table. Each row is measured in a process of its own.</summary>
internal static class Program
{
    private const int Success = 0;
    private const int Failed = 1;
    private const int BadUsage = 2;

    private const string RowOption = "--row";

    private static int Main(string[] words) => words switch
    {
        [EmptyWindow.Option] => EmptyWindow.Show(),
        [RowOption, string name] => PrintRow(Row.All.Single(row => row.Name == name)),
        ["--help"] => PrintUsage(Console.Out, Success),
        _ => PrintTable(words),
    };

    private static int PrintTable(string[] names)
    {
        // Checked before any row starts, so "lua foo" measures nothing and returns 2. No names at
        // all pass, and select every row.
        if (names.Except(Row.All.Select(row => row.Name)).Any())
            return PrintUsage(Console.Error, BadUsage);

        PrintLoad();
        Console.WriteLine(Figure.Heading);
        // Count is what runs the rows, in the order of Row.All whatever the order typed; a name
        // given twice still runs once.
        int failures = Row.All.Where(row => names.Length == 0 || names.Contains(row.Name)).Count(row => !Run(row));
        PrintLoad();
        return failures == 0 ? Success : Failed;
    }

    private static bool Run(Row row)
    {
        Console.WriteLine($"\n{row.Name}: {row.Title}");
        using Process child = Process.Start(Programs.Bench(RowOption, row.Name))!;
        child.WaitForExit();
        // A child that dies of an unhandled exception also ends with another code, so it counts as
        // failed and the next rows still run.
        return child.ExitCode == Success;
    }

    private static int PrintRow(Row row)
    {
        DirectoryInfo scratch = Directory.CreateTempSubdirectory("grelvo-bench-");
        try
        {
            // A row written as an iterator measures during this loop, so its figures appear one by
            // one. The loop disposes it before the folder is deleted below.
            foreach (Figure figure in row.Measure(scratch.FullName))
                Console.WriteLine(figure);
            return Success;
        }
        catch (Exception problem) when (problem is PlaytestException or SdlException)
        {
            Console.Error.WriteLine($"bench: {problem.Message}");
            return Failed;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private static void PrintLoad() => Console.WriteLine(
        $"\n{Environment.ProcessorCount} processors, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}\n");

    private static int PrintUsage(TextWriter output, int exitCode)
    {
        output.WriteLine("Usage: tools/bench.sh [ROW...]\n");
        foreach (Row row in Row.All)
            output.WriteLine($"  {row.Name,-10}{row.Title}");
        return exitCode;
    }
}

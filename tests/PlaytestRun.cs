using System.Diagnostics;

namespace Grelvo.Tests;

/// <summary>
/// Runs the whole game in child processes that share one fresh data folder, so that a second run is a restart. It
/// touches no static of this process: tests that use it need no base class, and run beside the others.
/// </summary>
public sealed class PlaytestRun : IDisposable
{
    private static readonly string Program =
        Path.Join(AppContext.BaseDirectory, "../../Grelvo.Playtest/release/Grelvo.Playtest.dll");

    /// <summary>The longest runs take ten seconds, but many times that on a busy machine.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    private readonly DirectoryInfo mHome = Directory.CreateTempSubdirectory("grelvo-run-");

    public string DataFolder => Path.Join(mHome.FullName, "data");

    /// <summary>A command that is handed the tool's command line to run; empty to run it directly.</summary>
    public string[] Wrapper { get; set; } = [];

    /// <summary>Variables that the next runs have in their environment, besides this process's own.</summary>
    public Dictionary<string, string> Environment { get; } = [];

    /// <summary>Runs a chunk once the first scene has loaded. It may check with <c>same</c> and <c>fails</c>.</summary>
    public Result Lua(string chunk, params string[] options) => Await(StartLua(chunk, options));

    /// <summary>The same without waiting. The caller reads the process's output, and ends it.</summary>
    public Process StartLua(string chunk, params string[] options)
    {
        string file = Path.Join(mHome.FullName, "scenario.lua");
        File.WriteAllText(file, $"loadstring([=[{LuaTest.Checks}]=])() {chunk}");
        return Start(["lua", file, .. options]);
    }

    /// <summary>Runs any command of the playtest tool.</summary>
    public Result Run(params string[] arguments) => Await(Start(arguments));

    /// <summary>Writes a file below the data folder, such as "res/lua/src/appload.bytes".</summary>
    public void WriteFile(string name, string text)
    {
        var file = new FileInfo(Path.Join(DataFolder, name));
        file.Directory!.Create();
        File.WriteAllText(file.FullName, text);
    }

    public void Dispose() => mHome.Delete(recursive: true);

    private static Result Await(Process started)
    {
        using Process process = started;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        bool hasEnded = process.WaitForExit(Patience);
        process.Kill(entireProcessTree: true);
        Assert.True(hasEnded, "The playtest did not end.");
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    private Process Start(string[] arguments)
    {
        string[] command = [.. Wrapper, "dotnet", Program, .. arguments, "--data-dir", DataFolder];
        var start = new ProcessStartInfo(command[0], command[1..])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,

            // A killed run cannot clear its own scratch folder away.
            Environment = { ["TMPDIR"] = mHome.FullName },
        };
        foreach ((string name, string value) in Environment)
            start.Environment[name] = value;
        return Process.Start(start)!;
    }

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public void AssertPassed() => Assert.True(ExitCode == 0 && Errors == "", $"Exit code {ExitCode}:\n{Errors}");
    }
}

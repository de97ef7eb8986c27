using System.Diagnostics;
using System.Text.Json;

namespace Grelvo.Playtest;

/// <summary>
/// A process that plays one game after another: orders go in and reports come out, a line of JSON each. The game keeps
/// its state in statics, so this is the way to play several at once, and to outlive one that takes its process down.
/// </summary>
internal sealed class Worker(string dataFolder) : IDisposable
{
    public const string Command = "worker";

    /// <summary>In real time. A game takes about a second, so this is a frame that never ends.</summary>
    private static readonly TimeSpan sPatience = TimeSpan.FromMinutes(3);

    private Process? mProcess;

    /// <summary>The worker's own side: plays until its input ends.</summary>
    public static bool Serve(string dataFolder)
    {
        using HeadlessGame game = HeadlessGame.Start(dataFolder);
        game.RunUntilOpen("Lobby");
        while (Console.ReadLine() is { } line)
            Console.WriteLine(JsonSerializer.Serialize(Bot.Play(game, JsonSerializer.Deserialize<GameOrder>(line)!)));
        return true;
    }

    public GameReport Play(GameOrder order)
    {
        GameReport report = Ask(mProcess ??= Start(), order);

        // What a failed game leaves behind must not fail the next.
        if (report.HasFailed)
            Dispose();
        return report;
    }

    public void Dispose()
    {
        mProcess?.Kill();
        mProcess?.WaitForExit();
        mProcess?.Dispose();
        mProcess = null;
    }

    private static GameReport Ask(Process process, GameOrder order)
    {
        try
        {
            process.StandardInput.WriteLine(JsonSerializer.Serialize(order));
            string line = process.StandardOutput.ReadLineAsync().WaitAsync(sPatience).GetAwaiter().GetResult()
                ?? throw new EndOfStreamException();
            return JsonSerializer.Deserialize<GameReport>(line)!;
        }
        catch (TimeoutException)
        {
            return new GameReport(order, Outcome.Stuck) { Trouble = "The process does not answer." };
        }
        catch (IOException)
        {
            return new GameReport(order, Outcome.Crashed) { Trouble = "The process has died." };
        }
    }

    private Process Start() => Process.Start(
        new ProcessStartInfo("dotnet", [typeof(Worker).Assembly.Location, Command, "--data-dir", dataFolder])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
}

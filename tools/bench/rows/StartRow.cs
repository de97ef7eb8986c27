/*
 * Starts the game as a process of its own, follows its error stream until the lobby shows, and
 * kills it. The best launch is set against the best opening of an empty window of the same size.
 */
using System.Diagnostics;
using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>Launches the real program, and reads from its log when the lobby is there.</summary>
internal static class StartRow
{
    private const int Rounds = 10;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static IEnumerable<Figure> Measure(string folder)
    {
        (double game, double empty) =
            Timing.BestOf(Rounds, () => TimeLaunch(folder), () => EmptyWindow.Measure().Milliseconds);
        yield return new Figure($"best of {Rounds} launches", game, "ms", empty).AtMostTimes(2.5);
    }

    private static double TimeLaunch(string dataFolder)
    {
        ProcessStartInfo command =
            Programs.Game("--log", "--data-dir", dataFolder, "--size", $"{EmptyWindow.Width}x{EmptyWindow.Height}");
        command.RedirectStandardError = true;
        long launch = Stopwatch.GetTimestamp();
        using Process game = Process.Start(command)!;
        // Killing the game ends its stream, so ReadLine returns null and TimeOf throws instead of
        // waiting for ever.
        using var watchdog = new Timer(_ => game.Kill(), null, Patience, Timeout.InfiniteTimeSpan);

        // Each call reads on from where the last stopped, so the stages must be asked for in the
        // order they are logged.
        double fadeStart = TimeOf("leaving for"), fadeEnd = TimeOf("opening"), ready = TimeOf("showing");
        game.Kill();
        game.WaitForExit();
        // With the fade from 500 to 900 ms and the lobby shown at 1,000, the result is 600.
        return ready - (fadeEnd - fadeStart);

        double TimeOf(string stage)
        {
            while (game.StandardError.ReadLine() is { } line)
            {
                if (line.Contains($"[Screens] {stage} Lobby", StringComparison.Ordinal))
                    return Timing.Since(launch);
            }
            throw new PlaytestException("the game did not reach the lobby");
        }
    }
}

using System.Runtime;
using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.Platform;
using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>
/// The first games of a fresh process, with their loading, popups and saves, and the bot's thinking. The frames behind
/// the fade count among all frames; those that the player sees in a level also count on their own, but for the ones
/// that waited for a save to reach the disk, which the game may not return from earlier. With GRELVO_BENCH_SLOWEST=N
/// the row also tells how many frames of each kind went over the budget, and lists the N longest.
/// </summary>
internal static class BotRow
{
    private const int Games = 40;
    private const double FrameBudget = 1000.0 / Clock.FramesPerSecond;

    public static IEnumerable<Figure> Measure(string folder)
    {
        using HeadlessGame game = Situations.StartAtLobby(folder);
        List<double> frames = [], seen = [];
        List<(double Time, string Kind, long Frame)> over = [];
        int[] levels = game.SpreadOfLevels(Games);
        long compiledBefore = JitInfo.GetCompiledMethodCount(), compiledHereBefore = JitInfo.GetCompiledMethodCount(true);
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

        if (Environment.GetEnvironmentVariable("GRELVO_BENCH_SLOWEST") is { } count)
        {
            Console.Error.WriteLine($"{BlockGameSave.Writes} saves written, {over.Count} frames over budget:");
            foreach (IGrouping<string, (double, string, long)> kind in over.GroupBy(frame => frame.Kind))
                Console.Error.WriteLine($"  {kind.Count(),5}  {kind.Key}");
            foreach ((double time, string kind, long frame) in over.OrderDescending().Take(int.Parse(count)))
                Console.Error.WriteLine($"  {time,8:0.000} ms  frame {frame}, {kind}");
        }

        void MeasureFrame()
        {
            bool isInLevel = Situations.IsInLevel;
            int writes = BlockGameSave.Writes;
            double time = Timing.Of(MainLoop.RunFrame);
            frames.Add(time);
            bool isCovered = CameraFade.IsCovering, isSave = BlockGameSave.Writes != writes;
            if (isInLevel && !isCovered && !isSave)
                seen.Add(time);
            if (time > FrameBudget / 4)
            {
                over.Add((time, $"{(isInLevel ? "level" : "lobby")}, {(isCovered ? "covered" : "seen")}"
                    + (isSave ? ", saving" : ""), Clock.Frame));
            }
        }
    }
}

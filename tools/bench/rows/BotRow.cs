using Grelvo.Platform;
using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>The first games of a fresh process, with their loading, popups and saves, and the bot's thinking.</summary>
internal static class BotRow
{
    private const int Games = 40;
    private const double FrameBudget = 1000.0 / Clock.FramesPerSecond;

    public static IEnumerable<Figure> Measure(string folder)
    {
        using HeadlessGame game = Situations.StartAtLobby(folder);
        List<double> frames = [];
        game.FrameRunner = () => frames.Add(Timing.Of(MainLoop.RunFrame));
        double spent = Timing.Of(() => Array.ForEach(game.SpreadOfLevels(Games), no => game.PlayLevel(no, seed: no)));

        yield return new Figure($"{Games} games", spent / 1000, "s", frames.Count * FrameBudget / 1000).TimesFaster(50);
        yield return new Figure($"99.9% of {frames.Count:N0} frames", frames.Quantile(0.999), "ms")
            .Under(FrameBudget / 4);
        yield return new Figure("the longest", frames.Max(), "ms");
    }
}

/*
 * Times each frame of play in a real window and yields three figures once all the combinations are
 * played. The recorder stands in as the graphics device, so that a frame can be split into
 * rendering and other work and then replayed as the baseline.
 */
using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>Plays every combination in the window. After each frame its triangles alone are drawn once more.</summary>
internal static class FrameRow
{
    public const int MostDrawCalls = 40;

    public static IEnumerable<Figure> Measure(string folder)
    {
        using var window = new WindowedGame(folder);
        var recorder = new FrameRecorder(window);
        Graphics.Device = recorder;
        HeadlessGame game = window.Game;
        game.RunUntilOpen("Lobby");

        List<double> frames = [], ownWork = [], replays = [];
        int drawCalls = 0;
        foreach (string combination in Situations.Combinations)
        {
            // Put back on each pass, because the one before left MeasureFrame in place and the
            // frames of entering the board would be counted.
            game.FrameRunner = window.RunFrame;
            game.EnterFullBoard(combination);
            game.FrameRunner = MeasureFrame;
            game.PlayMiddle();
        }

        yield return new Figure($"a whole frame, mean of {frames.Count}", frames.Average(), "ms", replays.Average())
            .AtMostTimes(1.5);
        yield return new Figure($"of that, outside the renderer ({window.Screen.Facts.Name})", ownWork.Average(), "ms");
        yield return new Figure("draw calls, most in a frame", drawCalls, "").AtMost(MostDrawCalls);

        void MeasureFrame()
        {
            // A 6 ms frame with 1 ms of recording counts as 5, and with 3 ms of rendering leaves 2
            // for the game.
            frames.Add(Timing.Of(window.RunFrame) - recorder.RecordingMilliseconds);
            ownWork.Add(frames[^1] - recorder.RenderingMilliseconds);
            replays.Add(Timing.Of(recorder.Replay));
            drawCalls = Math.Max(drawCalls, Graphics.DrawCalls);
        }
    }
}

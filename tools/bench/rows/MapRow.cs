using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>
/// Drags the stage map up and down, for a player who is half-way along it. The baseline has enough levels to fill
/// every slot of the map, so that both do the same work and only the count of levels differs.
/// </summary>
internal static class MapRow
{
    private const int ManyLevels = 5000;
    private const int FullSlots = 200;

    private const int Rounds = 15;
    private const int StrokeFrames = 20;

    /// <summary>In world units: a stroke is the screen's height, so that slots are refilled on the way.</summary>
    private const float Step = 2f / StrokeFrames;

    private static readonly int[] sStrokes = [1, -1, -1, 1];

    public static IEnumerable<Figure> Measure(string folder)
    {
        using HeadlessGame game = Situations.StartAtLobby(folder, new CountingDevice());
        (double many, double few) =
            Timing.BestOf(Rounds, () => TimeScroll(game, ManyLevels), () => TimeScroll(game, FullSlots));
        yield return new Figure("a frame, drawing included", many, "ms", few).WithinPercent(5);
    }

    private static double TimeScroll(HeadlessGame game, int levelCount)
    {
        game.Lua($$"""
            Design.LevelCount = function() return {{levelCount}} end
            BlockGlobal.LoadPackage("long", {{levelCount}})
            LocalSave.SetGameSaveToJson("{}")
            package.loaded["Kit.Progress"] = nil
            Progress = require("Kit.Progress")
            Progress.Together(function() for level = 1, {{levelCount / 2}} do Progress.RecordWin(level, 2) end end)
            assert(Progress.HighestLevel() == {{levelCount / 2 + 1}})
            Screens.ShowLobby()
            """);
        game.RunUntilOpen("Lobby");
        return Enumerable.Range(0, Rounds).Min(_ => TimeStrokes(game));
    }

    private static double TimeStrokes(HeadlessGame game)
    {
        Transform slot = game.Find("1Char/View/Segments")!.Transform.Children[0];
        Vector2 finger = Vector2.Zero;
        float spanned = 0, start = slot.Position.Y;
        double spent = 0;
        game.Mouse.Press(Viewport.ToPixel(finger));
        foreach (int direction in sStrokes)
        {
            for (int frame = 0; frame < StrokeFrames; frame++)
            {
                finger.Y += direction * Step;
                game.Mouse.Move(Viewport.ToPixel(finger));
                spent += Timing.Of(() => game.RunFrames());
                spanned = Math.Max(spanned, Math.Abs(slot.Position.Y - start));
            }
        }
        game.Mouse.Release(Viewport.ToPixel(finger));
        game.RunSeconds(1);
        return spanned > 1 ? spent / (sStrokes.Length * StrokeFrames) : throw new PlaytestException("the map is stuck");
    }
}

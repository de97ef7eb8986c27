using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>
/// Drags the stage map up and down, for a player at the same level of both maps. The baseline has enough levels to
/// fill every slot of the map, and both show the same stretch of it, so that both do the same work and only the
/// count of levels differs: half-way along 5,000 the numbers have four digits, and the map drew a sixth more.
/// </summary>
internal static class MapRow
{
    private const int ManyLevels = 5000;
    private const int FullSlots = 200;

    /// <summary>The level played next, within the baseline's.</summary>
    private const int Playing = FullSlots / 2 + 1;

    /// <summary>
    /// The two maps take turns this often, each dragged a few times in its turn: the machine's speed changes over
    /// seconds, and short turns meet both maps at either speed.
    /// </summary>
    private const int Turns = 50;

    private const int DragsATurn = 4;
    private const int StrokeFrames = 20;

    /// <summary>In world units: a stroke is the screen's height, so that slots are refilled on the way.</summary>
    private const float Step = 2f / StrokeFrames;

    private static readonly int[] sStrokes = [1, -1, -1, 1];

    public static IEnumerable<Figure> Measure(string folder)
    {
        var device = new CountingDevice();
        using HeadlessGame game = Situations.StartAtLobby(folder, device);
        (long manyQuads, long fewQuads) = (0, 0);
        (double many, double few) = Timing.BestOf(Turns,
            () => TimeScroll(game, ManyLevels, device, ref manyQuads),
            () => TimeScroll(game, FullSlots, device, ref fewQuads));
        // The drags come to rest alike in both maps, but now and then a turn of either draws a quad or two more than
        // the others, so the totals may differ by a little; a map that drew nothing would compare equal.
        if (fewQuads == 0 || Math.Abs(manyQuads - fewQuads) > fewQuads / 1000)
            throw new PlaytestException($"the maps drew {manyQuads} and {fewQuads} quads, not the same view");
        yield return new Figure("a frame, drawing included", many, "ms", few).WithinPercent(5);
    }

    private static double TimeScroll(HeadlessGame game, int levelCount, CountingDevice device, ref long quads)
    {
        game.Lua($$"""
            Design.LevelCount = function() return {{levelCount}} end
            BlockGlobal.LoadPackage("long", {{levelCount}})
            LocalSave.SetGameSaveToJson("{}")
            package.loaded["Kit.Progress"] = nil
            Progress = require("Kit.Progress")
            Progress.Together(function() for level = 1, {{Playing - 1}} do Progress.RecordWin(level, 2) end end)
            assert(Progress.HighestLevel() == {{Playing}})
            Screens.ShowLobby()
            """);
        game.RunUntilOpen("Lobby");
        double best = double.MaxValue;
        for (int drag = 0; drag < DragsATurn; drag++)
            best = Math.Min(best, TimeStrokes(game, device, ref quads));
        return best;
    }

    private static double TimeStrokes(HeadlessGame game, CountingDevice device, ref long quads)
    {
        Transform slot = game.Find("1Char/View/Segments") is { Transform.Children: [var first, ..] }
            ? first
            : throw new PlaytestException("the lobby shows no map");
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
                quads += device.Quads;
                spanned = Math.Max(spanned, Math.Abs(slot.Position.Y - start));
            }
        }
        game.Mouse.Release(Viewport.ToPixel(finger));
        game.RunSeconds(1);
        return spanned > 1 ? spent / (sStrokes.Length * StrokeFrames) : throw new PlaytestException("the map is stuck");
    }
}

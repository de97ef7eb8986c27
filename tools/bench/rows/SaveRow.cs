using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>
/// A save as the scripts make one, after a change of the progress and after a change that leaves it as it was. The
/// first writes and syncs both files, since a purchase counts as made only once it is on disk; the baseline writes the
/// same two files without the sync.
/// </summary>
internal static class SaveRow
{
    private const int Rounds = 200;
    private const int LevelsWon = 100;

    public static IEnumerable<Figure> Measure(string folder)
    {
        using HeadlessGame game = Situations.StartAtLobby(folder);
        game.Lua($$"""
            Progress.Together(function() for level = 1, {{LevelsWon}} do Progress.RecordWin(level, 3) end end)
            function SaveChanged() Progress.AddCoins(1) end
            function SaveSame() Progress.Together(function() end) end
            """);
        Action changed = Situations.ScriptFunction("SaveChanged"), same = Situations.ScriptFunction("SaveSame");
        string record = Path.Join(folder, "record"), copy = Path.Join(folder, "copy");
        byte[] bytes = File.ReadAllBytes(Path.Join(folder, "cfg", "BlockGameSave.db"));

        (double synced, double unsynced) = Timing.BestOf(Rounds, () => Timing.Of(changed), () => Timing.Of(() =>
        {
            File.WriteAllBytes(record, bytes);
            File.WriteAllBytes(copy, bytes);
        }));
        yield return new Figure($"a change, {bytes.Length:N0} B in two synced files", synced, "ms", unsynced).Times();

        double unchanged = Enumerable.Range(0, Rounds).Min(_ => Timing.Of(same));
        yield return new Figure("a save that changes nothing", unchanged, "ms").Under(0.25);
    }
}

using Grelvo.Platform.Ui;

namespace Grelvo.Tests.Lobby;

/// <summary>The base of tests that work the shipped lobby with the mouse.</summary>
public abstract class LobbyTest : GameTest
{
    protected int Coins => Game.Evaluate<int>("Progress.Coins()");

    protected string? TopFrame => Game.TopFrame;

    /// <summary>In UI units from the middle of the screen.</summary>
    protected Vector2 PlaceOf(string name) =>
        Vector2.Round(Game.Find(name)!.Transform.Position.AsVector2() * Viewport.DesignHeight / 2);

    protected string TextOf(string name) => Game.Find(name)!.Get<Label>()!.Text;

    protected T Get<T>(string name) where T : Component => Game.Find(name)!.Get<T>()!;

    /// <summary>Drags between two points in UI units and lets go, then plays on for the given time.</summary>
    protected void Drag(Vector2 from, Vector2 to, int frames = 10, double thenSeconds = 1.5)
    {
        Game.Drag(from, to, frames);
        Game.RunSeconds(thenSeconds);
    }

    protected void ShowPage(int page)
    {
        Game.Tap($"Lobby/Button_{page}/Button");
        Game.RunSeconds(1);
    }

    /// <summary>Opens the lobby afresh for a player who has won some levels, with two stars each.</summary>
    protected void Reopen(int levelCount, int won, string result = "nil")
    {
        Lua($"""
            Design.LevelCount = function() return {levelCount} end
            BlockGlobal.LoadPackage("long", {levelCount})
            Progress.Together(function() for level = 1, {won} do Progress.RecordWin(level, 2) end end)
            Screens.ShowLobby({result})
            """);
        Game.RunUntilOpen("Lobby");
    }

    /// <summary>From now on, notes the events that a module's frame gets; see <see cref="TakeEvents"/>.</summary>
    protected void RecordEvents(string module) => Lua($$"""
        Talvik.LoadModule("{{module}}")
        heard = {}
        local answer = {{module}}.OnEvent
        function {{module}}.OnEvent(self, name, ...)
            local words = { (name:gsub("^GRELVO_", "")) }
            for _, value in ipairs({ ... }) do table.insert(words, tostring(value)) end
            if name ~= "PROGRESS_CHANGED" then table.insert(heard, table.concat(words, " ")) end
            answer(self, name, ...)
        end
        """);

    protected string TakeEvents()
    {
        string events = Game.Evaluate<string>("table.concat(heard, ', ')")!;
        Lua("heard = {}");
        return events;
    }

    /// <summary>Runs a chunk in another process, on a copy of all that this game has saved.</summary>
    protected void AssertAfterRestart(string chunk)
    {
        using PlaytestRun run = CopyOfTheSaves();
        run.Lua(chunk).AssertPassed();
    }

    protected PlaytestRun CopyOfTheSaves()
    {
        var run = new PlaytestRun();
        foreach (string file in Directory.EnumerateFiles(DataFolder, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Join(run.DataFolder, Path.GetRelativePath(DataFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return run;
    }
}

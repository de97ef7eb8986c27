using Grelvo.LuaHost;

namespace Grelvo.Playtest;

/// <summary>Runs a script in the started game, and prints what is logged from then on.</summary>
internal static class LuaCommand
{
    /// <summary>True when neither the chunk nor anything in the seconds after it failed.</summary>
    public static bool Run(Arguments arguments, string dataFolder)
    {
        int seconds = arguments.Count("--seconds", 0);
        string? screenshot = arguments.Option("--shot");
        string file = arguments.Operand() ?? throw new FormatException("lua needs a file");
        string chunk = File.ReadAllText(file);

        using HeadlessGame game = HeadlessGame.Start(dataFolder);
        game.RunUntilSceneLoaded();
        EngineLog.Written += Print;
        try
        {
            game.Lua(chunk, Path.GetFileName(file));
            int errorsBefore = game.Errors.Count;
            game.RunSeconds(seconds);
            if (screenshot != null)
                game.SaveScreenshot(screenshot);
            return game.Errors.Count == errorsBefore;
        }
        catch (LuaScriptException failure)
        {
            throw new PlaytestException(failure.Message);
        }
        finally
        {
            EngineLog.Written -= Print;
        }
    }

    private static void Print(LogLevel level, string text) =>
        (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(text);
}

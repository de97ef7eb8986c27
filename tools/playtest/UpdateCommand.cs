using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Platform.Packages;

namespace Grelvo.Playtest;

/// <summary>Takes the game through its updater to the lobby, and prints what the updater's screen says.</summary>
internal static class UpdateCommand
{
    private const string LobbyWithMap =
        "Frame.Get('Lobby') ~= nil and Frame.Get('Lobby').map ~= nil and Frame.Get('Lobby'):Find('MonoView').GO_active";

    /// <summary>True when no error was logged.</summary>
    public static bool Run(Arguments arguments, string dataFolder)
    {
        (string? expression, string? screenshot) = (arguments.Option("--show"), arguments.Option("--shot"));
        AppArchive.Path = Path.GetFullPath(arguments.Operand() ?? AppArchive.DefaultPath);
        using HeadlessGame game = HeadlessGame.Start(dataFolder, GameChoose.Updater);
        string? shown = null;
        game.PassUpdater(screen =>
        {
            string line = $"{screen.m_VersionLabel.Text} | {screen.m_PromptTitle.Text}";
            if (line != shown)
                Console.WriteLine(shown = line);
        }, lobbySeconds: Probation.FirstScreenSeconds + HeadlessGame.PatienceSeconds);
        // Long enough for a start on a new update to prove it.
        game.RunSeconds(Probation.ProvingSeconds + 1);
        Console.WriteLine($"shows {game.TopFrame} | map {game.Holds(LobbyWithMap)}");
        if (expression is not null)
            Console.WriteLine($"{expression} = {game.Evaluate<string>($"tostring({expression})")}");
        if (screenshot is not null)
            game.SaveScreenshot(screenshot);
        foreach (string error in game.Errors)
            Console.Error.WriteLine(error);
        return game.Errors.Count == 0;
    }
}

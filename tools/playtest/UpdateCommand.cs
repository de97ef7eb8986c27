using Grelvo.App;
using Grelvo.Platform.Packages;

namespace Grelvo.Playtest;

/// <summary>Takes the game through its updater to the lobby, and prints what the updater's screen says.</summary>
internal static class UpdateCommand
{
    /// <summary>True when no error was logged.</summary>
    public static bool Run(Arguments arguments, string dataFolder)
    {
        AppArchive.Path = Path.GetFullPath(arguments.Operand() ?? AppArchive.DefaultPath);
        using HeadlessGame game = HeadlessGame.Start(dataFolder, GameChoose.Updater);
        string? shown = null;
        game.PassUpdater(screen =>
        {
            string line = $"{screen.m_VersionLabel.Text} | {screen.m_PromptTitle.Text}";
            if (line != shown)
                Console.WriteLine(shown = line);
        });
        foreach (string error in game.Errors)
            Console.Error.WriteLine(error);
        return game.Errors.Count == 0;
    }
}

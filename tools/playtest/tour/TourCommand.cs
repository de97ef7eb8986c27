using Grelvo.App;
using Grelvo.Boards;
using Grelvo.Desktop;
using Grelvo.Platform;

namespace Grelvo.Playtest;

/// <summary>Walks through the whole game by touch, from a first start, and takes a picture of every screen.</summary>
internal static class TourCommand
{
    /// <summary>True when every button answered, and nothing was missing or logged as an error or a warning.</summary>
    public static bool Run(Arguments arguments, string dataFolder)
    {
        (int width, int height) = Options.ParseSize(
            arguments.Option("--size") ?? $"{Viewport.DesignWidth}x{Viewport.DesignHeight}");
        bool films = arguments.Flag("--film");
        string? folder = arguments.Operand();

        using HeadlessGame game = HeadlessGame.Start(dataFolder, GameChoose.Updater);
        PixelRect picture = Letterbox.Fit(width, height);
        Viewport.Resize(picture.Width, picture.Height);
        Rng.Seed(1);
        BlockRandom.RandomSeedInit(1);

        var guide = new Guide(game, folder, films);
        PassTheStart(guide);
        new LobbyTour(guide).Walk();
        new LevelTour(guide, Path.Join(dataFolder, "staged.json")).Walk();
        game.Press(Key.Back);
        guide.Change("Quit/Leave", () => MainLoop.IsQuitRequested);

        foreach (string error in game.Errors)
            Console.Error.WriteLine(error);
        return game.Errors.Count == 0;
    }

    private static void PassTheStart(Guide guide)
    {
        guide.Game.RunUntil("the updater", () => GameUpdater.mInstance != null);
        guide.Show("updater", afterSeconds: 0.4);
        guide.Game.PassUpdater(screen =>
        {
            if (screen.m_TapToContinue is not { Active: true })
                return;
            guide.Show("updater-done");

            // The loading screen lies under the updater, and is seen only in a start without one.
            Vector3 place = screen.Transform.LocalPosition;
            screen.Transform.LocalPosition = place with { Z = 2 * Viewport.DepthRange };
            guide.Show("loading", afterSeconds: 0);
            screen.Transform.LocalPosition = place;
        });
    }
}

using System.Runtime.InteropServices;
using Grelvo.App;
using Grelvo.Core;
using Grelvo.Platform;
using Grelvo.Platform.Services;

namespace Grelvo.Desktop;

/// <summary>The game in a desktop window.</summary>
internal static class Program
{
    private const int Success = 0;
    private const int CannotRun = 1;
    private const int BadUsage = 2;

    /// <summary>Loading takes a step a frame, so waiting between its frames would only make it longer.</summary>
    private static bool IsLoading => GameAppLoad.mInstance != null || SceneLoad.GetIsLoading;

    private static int Main(string[] arguments)
    {
        Options options;
        try
        {
            options = Options.Parse(arguments);
        }
        catch (FormatException problem)
        {
            return Fail(BadUsage, $"{problem.Message}; see --help");
        }

        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return Success;
        }

        if (FindDataFolderProblem(options.DataFolder) is { } folderProblem)
            return Fail(CannotRun, $"cannot use the data folder: {folderProblem}");
        try
        {
            Play(options);
            return GameAppLoad.Failure is { } reason ? Fail(CannotRun, $"cannot start: {reason}") : Success;
        }
        catch (SdlException problem)
        {
            return Fail(CannotRun, problem.Message);
        }
    }

    private static void Play(Options options)
    {
        FWDebugUtil.EnableLog = options.Log;
        EngineLog.Written += (level, text) =>
        {
            if (options.Log || level == LogLevel.Error)
                Console.Error.WriteLine($"[{level}] {text}");
        };

        Warmup.Start(GameWarmup.Jobs);
        using var window = new SdlWindow("Grelvo", options.Size);
        using SdlGraphics graphics = SdlGraphics.For(window);
        using SdlAudio? audio = SdlAudio.TryOpen();
        var input = new SdlInput(window);
        Computer.Graphics = graphics.Facts;

        Viewport.Resize(window.Picture.Width, window.Picture.Height);
        MainLoop.Start(new Machine(new RealTime(), input, graphics, audio));
        GameSetup.Install();
        GameSetup.UseStandIns();
        GameApp.Launch(options.Mode);

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        window.Show();

        var pacer = new FramePacer();
        while (!MainLoop.IsQuitRequested && GameAppLoad.Failure is null)
        {
            input.Pump();
            Viewport.Resize(window.Picture.Width, window.Picture.Height);
            MainLoop.RunFrame();
            if (!IsLoading)
                pacer.WaitForNextFrame();
        }
        MainLoop.Quit();
    }

    /// <summary>The first signal quits as closing the window does. A second one ends a game that hangs.</summary>
    private static void QuitOnSignal(PosixSignalContext signal)
    {
        signal.Cancel = !MainLoop.IsQuitRequested;
        MainLoop.RequestQuit();
    }

    private static string? FindDataFolderProblem(string? chosen)
    {
        try
        {
            if (chosen is not null)
                Device.DataFolder = chosen;
            Directory.CreateDirectory(Device.DataFolder);
            return null;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return problem.Message;
        }
    }

    private static int Fail(int exitCode, string reason)
    {
        Console.Error.WriteLine($"grelvo: {reason}");
        return exitCode;
    }
}

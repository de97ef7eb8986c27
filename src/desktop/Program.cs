using System.Diagnostics;
using System.Runtime.InteropServices;
using Grelvo.App;
using Grelvo.Assets;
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

    /// <summary>A start that shows nothing for this long is shown as it is, so that the player knows it runs.</summary>
    private static readonly TimeSpan sLongestHiddenStart = TimeSpan.FromSeconds(3);

    /// <summary>A game that has not begun to end this long after a signal asked it to is taken to hang.</summary>
    private static readonly TimeSpan sSignalPatience = TimeSpan.FromSeconds(2);

    /// <summary>Set on the main thread while the game ends in order, and read on the thread of a signal.</summary>
    private static volatile bool sIsEnding;

    /// <summary>When the first signal came, as a timestamp of the stopwatch; 0 before.</summary>
    private static long sFirstSignal;

    /// <summary>Loading takes a step a frame, so waiting between its frames would only make it longer.</summary>
    private static bool IsLoading => GameAppLoad.mInstance != null || SceneLoad.GetIsLoading;

    private static int Main(string[] arguments)
    {
        ErrorOutputCapture.MendStandardFiles();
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

        try
        {
            Device.OpenDataFolder(options.DataFolder);
        }
        catch (DataFolderException problem)
        {
            // Often a second click on the game's icon, or an icon that names an odd folder: the player may see no
            // console, so it is said where the player looks too.
            int exitCode = Fail(
                CannotRun, problem.IsInUse ? problem.Message : $"cannot use the data folder: {problem.Message}");
            MessageBox.Show(problem.IsInUse
                ? $"Another Grelvo is playing from the folder {NameOf(problem.Folder)}. Close that game first."
                : $"Grelvo cannot start: it cannot keep your progress in {NameOf(problem.Folder)}.");
            return exitCode;
        }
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
        SayOnceWhenAWriteFails(window);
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

        // The first frames load and have nothing to show: the window opens with the first picture instead of black.
        var pacer = new FramePacer();
        var started = Stopwatch.StartNew();
        bool isShown = false;
        while (!MainLoop.IsQuitRequested && GameAppLoad.Failure is null)
        {
            input.Pump();
            Viewport.Resize(window.Picture.Width, window.Picture.Height);
            MainLoop.RunFrame();
            if (!isShown && (graphics.HasShownAnything || started.Elapsed > sLongestHiddenStart))
            {
                window.Show();
                isShown = true;
            }
            if (!IsLoading)
                pacer.WaitForNextFrame();
        }

        // Before the scene goes, which would stop each sound at once. A signal now would end the game before the
        // quit writes what a failed save left in memory only, and the two take a moment at most.
        sIsEnding = true;
        audio?.FadeOut();
        MainLoop.Quit();
        sIsEnding = false;

        // The quit has tried once more to write what an earlier save could not.
        if (UnsavedMark.IsAnySet)
        {
            Console.Error.WriteLine("grelvo: the latest progress or settings could not be saved");
            MessageBox.Show(
                $"Your latest progress or settings could not be saved in the folder {NameOf(Device.DataFolder)}.", window);
        }
    }

    /// <summary>
    /// The first signal quits as closing the window does. A later one ends a game that hangs, but not one that is still
    /// finishing its frame or ending in order, which would lose what the quit writes.
    /// </summary>
    private static void QuitOnSignal(PosixSignalContext signal)
    {
        Interlocked.CompareExchange(ref sFirstSignal, Stopwatch.GetTimestamp(), 0);
        bool isHanging = !sIsEnding && Stopwatch.GetElapsedTime(Interlocked.Read(ref sFirstSignal)) > sSignalPatience;
        signal.Cancel = !isHanging;
        MainLoop.RequestQuit();
    }

    /// <summary>The log alone would leave a player thinking that the game keeps what it does not.</summary>
    private static void SayOnceWhenAWriteFails(SdlWindow window)
    {
        int failures = 0;
        DataFile.WriteFailed += _ =>
        {
            if (Interlocked.Increment(ref failures) == 1)
                MainThread.Post(() => MessageBox.Show(
                    $"Your progress cannot be saved in the folder {NameOf(Device.DataFolder)}. The game plays on, and "
                    + "tries again with each change.", window));
        };
    }

    /// <summary>A folder as the player knows it: its own name, without the path to it. The root has only its path.</summary>
    internal static string NameOf(string folder)
    {
        string path = Path.TrimEndingDirectorySeparator(folder);
        return $"\"{(Path.GetFileName(path) is { Length: > 0 } name ? name : path)}\"";
    }

    private static int Fail(int exitCode, string reason)
    {
        Console.Error.WriteLine($"grelvo: {reason}");
        return exitCode;
    }
}

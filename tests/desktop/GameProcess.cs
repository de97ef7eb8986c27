using System.Diagnostics;

namespace Grelvo.Tests.Desktop;

/// <summary>The real program in a child process.</summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process mProcess;
    private readonly Task<string> mOutput;
    private readonly Task<string> mErrors;

    /// <param name="display">Null for none at all.</param>
    /// <param name="arguments">The command line.</param>
    /// <param name="videoDriver">"offscreen" lets the game run without a display.</param>
    /// <param name="soundFile">Receives what the game plays, as 16-bit samples.</param>
    /// <param name="environment">Variables set last, over those above.</param>
    /// <param name="withoutErrorOutput">Whether the game starts with its standard error closed, as a launcher may.</param>
    public GameProcess(string? display, string[] arguments, string? videoDriver = null, string? soundFile = null,
        IReadOnlyDictionary<string, string>? environment = null, bool withoutErrorOutput = false)
    {
        string program = Path.Join(AppContext.BaseDirectory, "../../Grelvo.Desktop/release/grelvo.dll");
        var start = withoutErrorOutput
            ? new ProcessStartInfo("bash", ["-c", "exec \"$@\" 2>&-", "bash", "dotnet", program, .. arguments])
            : new ProcessStartInfo("dotnet", [program, .. arguments]);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_DATA_HOME"] = Home;
        start.Environment["SDL_AUDIO_DRIVER"] = soundFile is null ? "dummy" : "disk";
        start.Environment["SDL_AUDIO_DISK_OUTPUT_FILE"] = soundFile;
        start.Environment["SDL_AUDIO_FORMAT"] = "S16";
        start.Environment["SDL_VIDEO_DRIVER"] = videoDriver;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("XDG_RUNTIME_DIR");
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;

        mProcess = Process.Start(start)!;
        mOutput = mProcess.StandardOutput.ReadToEndAsync();
        mErrors = mProcess.StandardError.ReadToEndAsync();
    }

    /// <summary>A fresh folder that stands for the user's data folder.</summary>
    public string Home { get; } = Directory.CreateTempSubdirectory("grelvo-home-").FullName;

    public int Id => mProcess.Id;

    public bool HasExited => mProcess.HasExited;

    public (int ExitCode, string Output, string Errors) WaitForExit()
    {
        Assert.True(mProcess.WaitForExit(Patience), "The game did not end.");
        return (mProcess.ExitCode, mOutput.Result, mErrors.Result);
    }

    public void Dispose()
    {
        mProcess.Kill();
        mProcess.WaitForExit();
        mProcess.Dispose();
        Directory.Delete(Home, recursive: true);
    }
}

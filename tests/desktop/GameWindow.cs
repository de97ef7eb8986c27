using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Grelvo.Desktop;

namespace Grelvo.Tests.Desktop;

/// <summary>The real program in a window on an X server of its own, worked with real X events.</summary>
public sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan sPollInterval = TimeSpan.FromMilliseconds(50);

    private readonly Process mServer;
    private readonly Process? mWindowManager;
    private readonly string mDisplay;
    private string mWindow = "";

    /// <summary>Starts the game on a screen of 1280 x 1008 and waits for its window.</summary>
    /// <param name="arguments">The game's command line.</param>
    /// <param name="withWindowManager">
    /// Whether a window manager frames the window and takes the focus on a click, as on a desktop.
    /// </param>
    /// <param name="isMessageBox">Whether the window to wait for is a message box, shown in place of the game's.</param>
    public GameWindow(string[] arguments, bool withWindowManager = false, bool isMessageBox = false)
    {
        // The server picks a free display number and prints it when it is ready.
        string[] serverArguments = ["-displayfd", "1", "-screen", "0", "1280x1008x24", "-nolisten", "tcp", "-noreset"];
        mServer = Process.Start(new ProcessStartInfo("Xvfb", serverArguments) { RedirectStandardOutput = true })!;
        mDisplay = ":" + mServer.StandardOutput.ReadLine();
        if (withWindowManager)
        {
            var manager = new ProcessStartInfo("openbox") { RedirectStandardError = true };
            manager.Environment["DISPLAY"] = mDisplay;
            mWindowManager = Process.Start(manager)!;
            mWindowManager.ErrorDataReceived += (_, _) => { };
            mWindowManager.BeginErrorReadLine();
        }
        Game = new GameProcess(mDisplay, arguments);
        try
        {
            WaitUntil("a window", () => (mWindow = isMessageBox ? MessageBoxWindow() : GameWindowId()) != "");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public GameProcess Game { get; }

    /// <summary>Where a screenshot shows a point given as templates do: in UI units from the middle, y up.</summary>
    public static Vector2 PixelOf(Vector2 point, Texture window)
    {
        float scale = (float)Letterbox.Fit(window.Width, window.Height).Height / Viewport.DesignHeight;
        return new Vector2(window.Width, window.Height) / 2 + new Vector2(point.X, -point.Y) * scale;
    }

    /// <summary>Clicks a point in UI units, as many times as asked, at once one after another.</summary>
    public void Click(Vector2 point, int times = 1)
    {
        Vector2 pixel = PixelOf(point, Screenshot());
        Xdotool("mousemove", "--window", mWindow, $"{pixel.X:0}", $"{pixel.Y:0}",
            "click", "--repeat", $"{times}", "--delay", "0", "1");
    }

    /// <summary>What xprop says of one of the window's properties, as in "-notype WM_CLASS".</summary>
    public string Property(params string[] xpropArguments) =>
        Encoding.UTF8.GetString(Run("xprop", ["-id", mWindow, .. xpropArguments])).Trim();

    /// <summary>Presses a key by its X name, such as "Escape".</summary>
    public void Press(string key) => Xdotool("windowfocus", "--sync", mWindow, "key", key);

    /// <summary>Presses a key in the message box that the game shows over its window.</summary>
    public void PressInMessageBox(string key)
    {
        string box = "";
        WaitUntil("a message box", () => (box = MessageBoxWindow()) != "");
        Xdotool("windowfocus", "--sync", box, "key", key);
    }

    public void Resize(int width, int height) => Xdotool("windowsize", "--sync", mWindow, $"{width}", $"{height}");

    /// <summary>What the X server shows in the window, bars included.</summary>
    public Texture Screenshot() => ReadDump(Run("xwd", "-silent", "-id", mWindow));

    /// <summary>Takes screenshots until one fits, and fails when none does for too long.</summary>
    public Texture WaitForPicture(string expected, Func<Texture, bool> fits)
    {
        Texture? picture = null;
        WaitUntil(expected, () => fits(picture = Screenshot()));
        return picture!;
    }

    /// <summary>Asks the game to quit, as a desktop does when its user logs out.</summary>
    public (int ExitCode, string Output, string Errors) Quit()
    {
        Terminate(Game.Id);
        return Game.WaitForExit();
    }

    public void Dispose()
    {
        Game.Dispose();
        if (mWindowManager is not null)
        {
            Terminate(mWindowManager.Id);
            mWindowManager.WaitForExit();
            mWindowManager.Dispose();
        }
        // Killed outright, the server would leave its lock file behind.
        Terminate(mServer.Id);
        mServer.WaitForExit();
        mServer.Dispose();
    }

    /// <summary>Reads xwd's format for a screen of 24 bits: a big-endian header, a palette, then BGRX rows.</summary>
    private static Texture ReadDump(byte[] dump)
    {
        const int PaletteEntrySize = 12;
        int Field(int index) => BinaryPrimitives.ReadInt32BigEndian(dump.AsSpan(index * sizeof(int)));
        (int width, int height, int bytesPerPixel, int stride) = (Field(4), Field(5), Field(11) / 8, Field(12));
        int start = Field(0) + Field(19) * PaletteEntrySize;

        byte[] rgb = new byte[width * height * 3];
        for (int pixel = 0; pixel < width * height; pixel++)
        {
            Span<byte> channels = rgb.AsSpan(pixel * 3, 3);
            dump.AsSpan(start + pixel / width * stride + pixel % width * bytesPerPixel, 3).CopyTo(channels);
            channels.Reverse();
        }
        return Texture.FromPixels(width, height, rgb, PixelFormat.Rgb);
    }

    private void WaitUntil(string expected, Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (Game.HasExited)
                Assert.Fail($"The game ended before it showed {expected}:\n{Game.WaitForExit().Errors}");
            Assert.True(waited.Elapsed < GameProcess.Patience, $"The game never showed {expected}.");
            Thread.Sleep(sPollInterval);
        }
    }

    private string GameWindowId() => Xdotool("search", "--onlyvisible", "--name", "^Grelvo$");

    /// <summary>SDL names a message box in a text type that xdotool does not match.</summary>
    private string MessageBoxWindow()
    {
        string tree = Encoding.UTF8.GetString(Run("xwininfo", "-root", "-tree"));
        return Regex.Match(tree, @"^\s*(0x[0-9a-f]+) ""Grelvo"": \(\)", RegexOptions.Multiline).Groups[1].Value;
    }

    private void Terminate(int processId) => Run("sh", "-c", $"kill {processId}");

    private string Xdotool(params string[] arguments) =>
        Encoding.UTF8.GetString(Run("xdotool", arguments)).Trim();

    private byte[] Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = mDisplay;
        using Process process = Process.Start(start)!;
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        return output.ToArray();
    }
}

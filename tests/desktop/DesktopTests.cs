using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Grelvo.App;
using Grelvo.Desktop;
using Grelvo.Platform.Services;
using Microsoft.Win32.SafeHandles;

namespace Grelvo.Tests.Desktop;

public class DesktopTests
{
    /// <summary>A point of the lobby's play button, beside its lettering.</summary>
    private static readonly Vector2 PlayButton = new(-110, -400);

    /// <summary>The game's exit code where it cannot run.</summary>
    private const int CannotRun = 1;

    private static readonly Vector2 SettingsButton = new(293, 587);
    private static readonly Vector2 QuitPopupStay = new(121, -181);
    private static readonly Vector2 SoundSwitch = new(-87, 107);

    /// <summary>A point of the settings' board, where the lobby shows grass.</summary>
    private static readonly Vector2 SettingsBoard = new(-200, -213);

    /// <summary>
    /// The game and the tests share their runtime settings. One that the collector does not read is dropped without a
    /// word, and the nursery then grows to the size of the processor's cache.
    /// </summary>
    [Fact]
    public void TheCollectorKeepsTheNurseryAsSmallAsTheSettingsAsk() =>
        Assert.Equal(4L << 20, Convert.ToInt64(GC.GetConfigurationVariables()["GCGen0MaxBudget"]));

    [Fact]
    public void ARealClickOnAButtonChangesThePictureInAWindowOfAnyShape()
    {
        using var window = new GameWindow([]);
        Texture first = window.WaitForPicture("the play button", ShowsPlayButton);
        Assert.Equal(new PixelRect(0, 0, 540, 960), first.Bounds);

        window.Resize(800, 640);
        window.WaitForPicture("the button between bars", picture => picture.Width == 800 && ShowsPlayButton(picture));
        window.Click(PlayButton);
        window.WaitForPicture("what the button opens", picture => !ShowsPlayButton(picture));

        Assert.Equal((0, "", ""), window.Quit());
        Assert.True(File.Exists(Path.Join(window.Game.Home, "grelvo/cfg/UserPref.gd")));
    }

    /// <summary>
    /// A window manager grabs a press to focus the window and then hands it on, and the window heard such a press twice.
    /// xdotool's click comes with its release at once, as a touchpad's tap does.
    /// </summary>
    [Fact]
    public void UnderAWindowManagerAQuickClickIsOneClickAndTheWindowIsTheGamesOwn()
    {
        using var window = new GameWindow([], withWindowManager: true);
        window.WaitForPicture("the play button", ShowsPlayButton);
        Assert.Equal("WM_CLASS = \"grelvo\", \"grelvo\"", window.Property("-notype", "WM_CLASS"));
        Assert.StartsWith("_NET_WM_ICON = 128, 128, ", window.Property("-notype", "32c", "_NET_WM_ICON"));

        window.Click(SettingsButton);
        window.WaitForPicture("the settings", picture => IsCream(picture, SettingsBoard));
        string settings = Path.Join(window.Game.Home, "grelvo/cfg/JsonGameConfig.db");
        foreach (bool expected in (bool[])[false, true, false])
        {
            // Long enough for the popup to have opened, and for a second toggle to have come.
            Thread.Sleep(TimeSpan.FromSeconds(1));
            window.Click(SoundSwitch);
            Thread.Sleep(TimeSpan.FromSeconds(1));
            Assert.Contains($"\"mEnableSound\":{(expected ? "true" : "false")}", File.ReadAllText(settings));
        }

        // Two clicks that the server hears within one millisecond, as a remote desktop may send them, are two.
        window.Click(SoundSwitch, times: 2);
        Thread.Sleep(TimeSpan.FromSeconds(1));
        Assert.Contains("\"mEnableSound\":false", File.ReadAllText(settings));
        window.Click(SoundSwitch);
        Thread.Sleep(TimeSpan.FromSeconds(1));
        Assert.Contains("\"mEnableSound\":true", File.ReadAllText(settings));
    }

    /// <summary>
    /// A message box takes the keyboard's focus, and with no window manager nothing gives it back when the box is closed
    /// with a key: then every click on the game was lost, here on the quit popup that a failed save raises the box over.
    /// </summary>
    [Fact]
    public void AfterAMessageBoxClosedWithAKeyTheGameStillTakesClicks()
    {
        using var data = new PlaytestRun();
        foreach (string file in (string[])["cfg/BlockGameSave.db", "cfg/BlockGameSaveTmp.db"])
            Directory.CreateDirectory(Path.Join(data.DataFolder, file + AtomicFile.SiblingSuffix));
        using var window = new GameWindow(["--data-dir", data.DataFolder]);
        window.WaitForPicture("the play button", ShowsPlayButton);

        window.Press("Escape");
        window.PressInMessageBox("Return");
        window.WaitForPicture("the quit popup", picture => !ShowsPlayButton(picture));
        // Long enough for the popup to have opened, as it takes no touch before.
        Thread.Sleep(TimeSpan.FromSeconds(1));
        window.Click(QuitPopupStay);
        window.WaitForPicture("the lobby again", ShowsPlayButton);
    }

    /// <summary>The sound library complains on the standard error of a machine without a sound card.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutSoundTheGameSaysSoInOneLineAndTheSoundLibraryOnlyInTheLog(bool log)
    {
        using var data = new PlaytestRun();
        using GameProcess game = StartWithoutSound(data, log ? ["--log"] : [], withoutErrorOutput: false);
        string[] lines = game.WaitForExit().Errors.Split('\n');

        Assert.Single(lines, line => line.StartsWith("Playing without sound: ", StringComparison.Ordinal));
        Assert.All(lines.Where(line => line.Contains("ALSA lib", StringComparison.Ordinal)),
            line => Assert.StartsWith("[Info] ALSA lib", line));
        Assert.Equal(log, lines.Any(line => line.Contains("Unknown PCM nowhere", StringComparison.Ordinal)));
    }

    /// <summary>The runtime's console fails on a line that it cannot write, which ended the game at its first.</summary>
    [Fact]
    public void WithoutAStandardErrorTheGameRunsAsWithOne()
    {
        using var data = new PlaytestRun();
        using GameProcess game = StartWithoutSound(data, ["--log"], withoutErrorOutput: true);
        Assert.Equal(CannotRun, game.WaitForExit().ExitCode);
    }

    /// <summary>The game on a sound device that cannot open and a start that fails, so that it ends by itself.</summary>
    private static GameProcess StartWithoutSound(PlaytestRun data, string[] arguments, bool withoutErrorOutput)
    {
        data.WriteFile("res/lua/src/appload.bytes", "function Load() error('broken') end");
        string config = Path.Join(data.DataFolder, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type plug slave.pcm \"nowhere\" }\n");
        return new GameProcess(display: null, ["--data-dir", data.DataFolder, .. arguments], videoDriver: "offscreen",
            environment: new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "alsa", ["ALSA_CONFIG_PATH"] = config },
            withoutErrorOutput: withoutErrorOutput);
    }

    [Fact]
    public void EveryEffectAtOnceIsLoudButDoesNotClip()
    {
        using var data = new PlaytestRun();
        data.WriteFile("res/lua/src/lobby/Lobby.bytes", """
            Frame.Define(_M)
            function _M:OnOpen()
                self:Run(function()
                    for id = 520, 671 do Sound.Play(id) end
                    Task.Wait(1.5)
                    os.exit()
                end)
            end
            """);
        float[] levels = [.. PlayUntilItQuits(data).Select(sample => MathF.Abs(sample) / short.MaxValue)];
        Assert.InRange(levels.Max(), 0.8f, AudioMixer.Ceiling + 0.001f);
        // The mix is turned down, not cut off at a lower level.
        Assert.InRange(levels.Count(level => level > AudioMixer.Ceiling - 0.001f), 0, 200);
    }

    /// <summary>
    /// At a level's door the music stopped, and the level's began a fifth of a second later; closing the window cut the
    /// stream off at about -21 dBFS. Both are heard in what the device is given.
    /// </summary>
    [Fact]
    public void TheMusicGoesOnThroughALevelsDoorAndDiesAwayAtTheQuit()
    {
        using var data = new PlaytestRun();
        RunInTheLobby(data, """
            Task.Wait(1)
            Screens.ShowLevel(1)
            Task.WaitUntil(function() return not Screens.IsChanging() end)
            Task.Wait(1)
            os.exit()
            """);
        short[] samples = PlayUntilItQuits(data);
        const int Millisecond = 48 * AudioMixer.Channels;
        float[] levels =
        [
            .. samples.Chunk(Millisecond)
                .Select(part => MathF.Sqrt(part.Average(sample => (float)sample * sample)) / short.MaxValue),
        ];

        // From half a second into the music to half a second before its end, no millisecond is quieter than -40 dBFS for long.
        int start = Array.FindIndex(levels, level => level > 0.01f);
        Assert.InRange(start, 0, levels.Length - 2000);
        int longestHole = 0;
        for (int at = start + 500, hole = 0; at < levels.Length - 500; at++)
            longestHole = Math.Max(longestHole, hole = levels[at] < 0.01f ? hole + 1 : 0);
        Assert.InRange(longestHole, 0, 20);

        // The stream ends on silence.
        Assert.All(samples[^Millisecond..], sample => Assert.InRange(sample, -30, 30));
    }

    /// <summary>
    /// A desktop that closes the window and then sends a signal, or a second signal, came while the frame ended or the
    /// sound died away, and ended the game before the quit wrote what a failed save had left in memory only.
    /// </summary>
    [Fact]
    public void ASignalDuringTheQuitLetsTheQuitSaveFirst()
    {
        using var data = new PlaytestRun();
        string save = Path.Join(data.DataFolder, "cfg/BlockGameSave.db");
        string copy = Path.Join(data.DataFolder, "cfg/BlockGameSaveTmp.db");
        string[] blocked = [save + AtomicFile.SiblingSuffix, copy + AtomicFile.SiblingSuffix];
        Array.ForEach(blocked, folder => Directory.CreateDirectory(folder));
        RunInTheLobby(data, """
            Progress.AddCoins(25)
            Talvik.SaveDataText("coins-added", "")
            """);
        using var game = new GameProcess(display: null, ["--data-dir", data.DataFolder], videoDriver: "offscreen");

        // The coins are not saved.
        WaitForNote(game, data, "coins-added");
        Assert.False(File.Exists(save));

        Array.ForEach(blocked, folder => Directory.Delete(folder));
        // The second comes while the last frame ends or the sound dies away.
        Assert.Equal(0, Signal(game.Id, Terminate));
        Thread.Sleep(20);
        Assert.Equal(0, Signal(game.Id, Terminate));
        (int code, _, string errors) = game.WaitForExit();
        Assert.True(File.Exists(save), errors);
        Assert.Equal(0, code);
    }

    [Fact]
    public void ASecondSignalEndsAGameThatHangs()
    {
        using var data = new PlaytestRun();
        data.WriteFile("res/lua/src/appload.bytes", """
            function Load()
                Talvik.SaveDataText("hanging", "")
                while true do end
            end
            """);
        using var game = new GameProcess(display: null, ["--data-dir", data.DataFolder], videoDriver: "offscreen");
        WaitForNote(game, data, "hanging");

        Assert.Equal(0, Signal(game.Id, Terminate));
        Thread.Sleep(TimeSpan.FromSeconds(3));
        Assert.False(game.HasExited);
        Assert.Equal(0, Signal(game.Id, Terminate));
        Assert.NotEqual(0, game.WaitForExit().ExitCode);
    }

    private const int Terminate = 15;

    /// <summary>Has the shipped start-up run a chunk as a task once the lobby is there.</summary>
    private static void RunInTheLobby(PlaytestRun data, string chunk)
    {
        string appload = File.ReadAllText(
            Path.Join(AppContext.BaseDirectory, "../../../../content/scripts/src/appload.lua"));
        data.WriteFile("res/lua/src/appload.bytes", appload + $$"""

            local load = Load
            function Load()
                load()
                Task.Run(function()
                    Task.WaitUntil(function() return Frame.Get("Lobby") and not Screens.IsChanging() end)
            {{chunk}}
                end)
            end
            """);
    }

    /// <summary>Waits for a script of the game to leave a file of that name in the data folder.</summary>
    private static void WaitForNote(GameProcess game, PlaytestRun data, string name)
    {
        var waited = Stopwatch.StartNew();
        while (!Directory.EnumerateFiles(data.DataFolder, name, SearchOption.AllDirectories).Any())
        {
            Assert.True(waited.Elapsed < GameProcess.Patience && !game.HasExited, $"The game never wrote {name}.");
            Thread.Sleep(50);
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Signal(int process, int signal);

    [Fact]
    public void AStartThatCannotFinishSaysWhy()
    {
        using var data = new PlaytestRun();
        data.WriteFile("res/lua/src/appload.bytes", "function Load() error('broken') end");
        using var game = new GameProcess(display: null, ["--data-dir", data.DataFolder], videoDriver: "offscreen");
        (int code, _, string errors) = game.WaitForExit();
        Assert.Matches("^grelvo: cannot start: .*broken", errors);
        Assert.Equal(1, code);
    }

    [Theory]
    [InlineData("--fast", 2, "unknown option '--fast'")]
    [InlineData("--data-dir /dev/null/data", 1, "cannot use the data folder: /dev/null/data cannot be made")]
    [InlineData("--data-dir /proc", 1, "cannot use the data folder: nothing can be written in /proc")]
    [InlineData("--data-dir /proc/nope", 1, "cannot use the data folder: /proc/nope cannot be made")]
    [InlineData("--log", 1, "no display")]
    public void WhatStopsTheGameIsToldInOneLine(string arguments, int exitCode, string reason)
    {
        using var game = new GameProcess(display: null, arguments.Split(' '));
        (int code, _, string errors) = game.WaitForExit();
        Assert.Contains(reason, Assert.Single(errors.TrimEnd().Split('\n')));
        Assert.Equal(exitCode, code);
    }

    [Fact]
    public void ASecondGameOnADataFolderInUseSaysSoAndEnds()
    {
        using var data = new PlaytestRun();
        using SafeFileHandle? held = FolderLock.Take(data.DataFolder, mustBeWritable: true);
        using var game = new GameProcess(display: null, ["--data-dir", data.DataFolder], videoDriver: "offscreen");
        (int code, _, string errors) = game.WaitForExit();
        Assert.Equal((1, $"grelvo: another game is using {data.DataFolder}"), (code, errors.Trim()));
        Assert.Equal([Path.Join(data.DataFolder, ".lock")], Directory.GetFileSystemEntries(data.DataFolder));
    }

    /// <summary>
    /// A player who starts the game from an icon sees no standard error: a folder that cannot be used showed nothing.
    /// The box names the folder, not the path to it, and stays within the game's smallest usual window, also with a
    /// name as long as a file system allows: whole on one line, one of 172 characters pushed the text off a screen 1280
    /// wide, and one of 250 the box's button too.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("/proc")]
    [InlineData("in use")]
    [InlineData("file", 172)]
    [InlineData("file", 250)]
    [InlineData("file", 250, true)]
    public void ADataFolderThatCannotBeUsedIsShownInANarrowBoxAsWell(string folder, int nameLength = 4, bool spaced = false)
    {
        const int SmallScreenHeight = 720;
        using var data = new PlaytestRun();
        using SafeFileHandle? held = folder == "in use" ? FolderLock.Take(data.DataFolder, mustBeWritable: true) : null;
        string name = LongName(nameLength, spaced);
        if (folder == "file")
            data.WriteFile(name, "");
        string path = folder switch { "file" => Path.Join(data.DataFolder, name), "in use" => data.DataFolder, _ => folder };

        using var box = new GameWindow(["--data-dir", path], isMessageBox: true);
        var shown = box.Screenshot();
        Assert.InRange(shown.Width, 100, 450);
        Assert.InRange(shown.Height, 50, SmallScreenHeight);
        Assert.False(box.Game.HasExited);
        box.Press("Return");
        (int code, _, string errors) = box.Game.WaitForExit();
        Assert.Equal(CannotRun, code);
        Assert.Contains(path, Assert.Single(errors.TrimEnd().Split('\n')));
    }

    [Theory]
    [InlineData(OddFile.Folder)]
    [InlineData(OddFile.Endless)]
    public void ALockInTheWayIsNamedAndTheFolderNotBlamed(string kind)
    {
        using var data = new PlaytestRun();
        string lockPath = Path.Join(data.DataFolder, FolderLock.FileName);
        OddFile.Plant(lockPath, kind);
        var refused = Assert.Throws<DataFolderException>(() => FolderLock.Take(data.DataFolder, mustBeWritable: true));
        Assert.StartsWith($"{lockPath} cannot be opened as a lock: ", refused.Message);
        Assert.False(refused.IsInUse);
    }

    /// <summary>The boxes name the folder as the player knows it; the root has no name but its path.</summary>
    [Theory]
    [InlineData("/home/ann/.local/share/grelvo", "\"grelvo\"")]
    [InlineData("/media/stick/my games/", "\"my games\"")]
    [InlineData("/", "\"/\"")]
    public void AFolderIsNamedByItsOwnName(string folder, string name) => Assert.Equal(name, Program.NameOf(folder));

    /// <summary>
    /// SDL breaks no line, and the box grows as wide as its longest. Words stay whole where they fit; a longer one is
    /// cut, between characters as the player sees them, and nothing of the text is lost.
    /// </summary>
    [Theory]
    [InlineData("Your progress cannot be saved in the folder \"a-folder-whose-name-is-longer-than-a-line\". The game plays on.")]
    [InlineData("In \"" + "\u00e9t\u00e9 \ud83c\udfb2" + "\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2"
        + "\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2\ud83c\udfb2e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301"
        + "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301\".")]
    [InlineData("Two lines\nof which the second has a-name-that-is-much-longer-than-a-whole-line-of-the-box.")]
    public void AMessageBreaksBetweenWordsWithinItsLinesAndCutsOnlyAWordLongerThanALine(string sentence)
    {
        string[] lines = MessageBox.Wrap(sentence).Split('\n');
        Assert.All(lines, line => Assert.InRange(new StringInfo(line).LengthInTextElements, 1, MessageBox.LineLength));
        Assert.All(lines, line => Assert.Equal(line.Trim(), line));
        Assert.All(lines, line => Assert.False(
            char.IsLowSurrogate(line[0]) || CharUnicodeInfo.GetUnicodeCategory(line[0]) == UnicodeCategory.NonSpacingMark,
            line));
        Assert.Equal(sentence.Replace(" ", "").Replace("\n", ""), string.Concat(lines).Replace(" ", ""));
        Assert.All(
            sentence.Split(' ', '\n').Where(word => new StringInfo(word).LengthInTextElements <= MessageBox.LineLength),
            word => Assert.Contains(lines, line => line.Split(' ').Contains(word)));
    }

    /// <summary>A folder's name of that many characters, in words of nine letters or as one word.</summary>
    private static string LongName(int length, bool spaced) => string.Concat(
        Enumerable.Range(0, length).Select(i => spaced && i % 10 == 9 ? ' ' : (char)('a' + i % 26)));

    [Fact]
    public void OptionsAreRead()
    {
        var options = Options.Parse(["--size", "450x800", "--mode", "updater", "--data-dir", "a b", "--log"]);
        Assert.Equal(((450, 800), GameChoose.Updater, "a b", true),
            (options.Size!.Value, options.Mode, options.DataFolder, options.Log));
    }

    [Theory]
    [InlineData("--size")]
    [InlineData("--size 450")]
    [InlineData("--size 0x800")]
    [InlineData("--size 450x99999999999")]
    [InlineData("--mode browse")]
    [InlineData("--data-dir --log")]
    public void BadOptionsAreRefused(string arguments) =>
        Assert.Throws<FormatException>(() => Options.Parse(arguments.Split(' ')));

    [Theory]
    [InlineData(900, 960, 180, 0, 540, 960)]
    [InlineData(360, 1000, 0, 180, 360, 640)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void ThePictureKeepsItsShape(int width, int height, int x, int y, int fitWidth, int fitHeight)
    {
        PixelRect picture = Letterbox.Fit(width, height);
        Assert.Equal(new PixelRect(x, y, fitWidth, fitHeight), picture);
        Assert.Equal(new Vector2(0, fitHeight), Letterbox.ToViewport(picture, new Vector2(x, y)));
    }

    /// <summary>Runs the game without a window until its scripts quit, and gives what it played, as 16-bit samples.</summary>
    private static short[] PlayUntilItQuits(PlaytestRun data)
    {
        string file = Path.Join(data.DataFolder, "sound.raw");
        using var game = new GameProcess(display: null, ["--data-dir", data.DataFolder], "offscreen", file);
        Assert.Equal(0, game.WaitForExit().ExitCode);
        return MemoryMarshal.Cast<byte, short>(File.ReadAllBytes(file).AsSpan()).ToArray();
    }

    private static bool IsCream(Texture picture, Vector2 point)
    {
        Vector2 pixel = GameWindow.PixelOf(point, picture);
        return picture.GetPixel((int)pixel.X, (int)pixel.Y) is { R: > 0.9f, G: > 0.9f, B: > 0.75f };
    }

    private static bool ShowsPlayButton(Texture picture)
    {
        Vector2 pixel = GameWindow.PixelOf(PlayButton, picture);
        return picture.GetPixel((int)pixel.X, (int)pixel.Y) is { R: < 0.4f, G: > 0.7f, B: < 0.18f };
    }
}

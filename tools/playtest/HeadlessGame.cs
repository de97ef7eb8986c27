using System.Diagnostics;
using System.Text;
using Grelvo.App;
using Grelvo.Core;
using Grelvo.Desktop;
using Grelvo.LuaHost;
using Grelvo.Platform;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;

namespace Grelvo.Playtest;

/// <summary>The real game with no window, on a stepped clock, played by real touches. One to a process.</summary>
/// <remarks>
/// Objects are named by the end of their path, as in "Lobby/PLAY" or "Settings"; steps may be left out in between.
/// Whatever cannot be done is a <see cref="PlaytestException"/>.
/// </remarks>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>How long, in game time, a wait for something that the game is to show lasts by default.</summary>
    public const double PatienceSeconds = 30;
    private const string TapPrompt = "GameUpdater/TapToContinue";

    private static readonly TimeSpan UpdatePatience = TimeSpan.FromMinutes(1);

    private readonly SteppedTime mTime;
    private readonly List<string> mErrors = [];
    private readonly HashSet<string> mMisses = [];
    private SdlGraphics? mGraphics;

    /// <summary>Launches the game in an engine that has been started on this clock and mouse.</summary>
    public HeadlessGame(SteppedTime time, ScriptedInput mouse, GameChoose mode = GameChoose.Develop)
    {
        (mTime, Mouse) = (time, mouse);
        FWDebugUtil.EnableLog = true;
        EngineLog.Written += KeepError;
        MissingContent.Noticed += LogMiss;
        GameSetup.Install();
        StandIns = GameSetup.UseStandIns();
        GameApp.Launch(mode);
    }

    public ScriptedInput Mouse { get; }

    /// <summary>The store, the advertisements and the other services, each of which can be made to fail.</summary>
    public StandIns StandIns { get; }

    /// <summary>Runs each frame. Whoever measures frames puts a wrapper here.</summary>
    public Action FrameRunner { get; set; } = MainLoop.RunFrame;

    /// <summary>The errors and warnings logged so far. Missing content is logged as an error, once.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (mErrors)
                return [.. mErrors];
        }
    }

    /// <summary>The module of the frontmost frame.</summary>
    public string? TopFrame => Evaluate<string>("Frame.Top() and Frame.Top().frameName");

    /// <summary>Starts the engine, and the game in it. No frame has run yet.</summary>
    public static HeadlessGame Start(string dataFolder, GameChoose mode = GameChoose.Develop)
    {
        // A fault run plays on a disk that takes no writes.
        Device.OpenDataFolder(dataFolder, mustBeWritable: false);
        Device.UrlHandler = _ => { };
        (SteppedTime time, ScriptedInput mouse) = (new(), new());
        MainLoop.Start(new Machine(time, mouse));
        return new HeadlessGame(time, mouse, mode);
    }

    /// <summary>The error lines logged so far, which are then forgotten.</summary>
    public string[] TakeErrors()
    {
        lock (mErrors)
        {
            string[] errors = [.. mErrors];
            mErrors.Clear();
            return errors;
        }
    }

    /// <summary>Forgets the lines that hold a text, after a failure that was brought about on purpose.</summary>
    public void ForgetErrors(string text)
    {
        lock (mErrors)
            mErrors.RemoveAll(line => line.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Quits as closing the window does.</summary>
    public void Dispose()
    {
        MainLoop.Quit();
        EngineLog.Written -= KeepError;
        MissingContent.Noticed -= LogMiss;
        mGraphics?.Dispose();
    }

    // ---- Time ----

    public void RunFrames(int count = 1)
    {
        for (int frame = 0; frame < count; frame++)
        {
            mTime.Advance(SteppedTime.FrameLength);
            FrameRunner();
        }
    }

    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds * Clock.FramesPerSecond));

    /// <summary>Runs frames until the condition holds; false when it does not within that much game time.</summary>
    public bool TryRunUntil(Func<bool> condition, double limitSeconds)
    {
        for (int frame = 0; !condition(); frame++)
        {
            if (GameAppLoad.Failure is { } reason)
                throw new PlaytestException($"cannot start: {reason}");
            if (frame >= limitSeconds * Clock.FramesPerSecond)
                return false;
            RunFrames();
        }
        return true;
    }

    public void RunUntil(string expected, Func<bool> condition, double limitSeconds = PatienceSeconds)
    {
        if (!TryRunUntil(condition, limitSeconds))
            throw new PlaytestException(string.Join('\n', [$"Waited {limitSeconds} s for {expected}.", .. Errors]));
    }

    public void RunUntilSceneLoaded() =>
        RunUntil("a scene", () => SceneLoad.mScene0 != null && !SceneLoad.GetIsLoading);

    /// <summary>Runs until the frame of that module is open, and no change of screens is under way.</summary>
    public void RunUntilOpen(string module, double limitSeconds = PatienceSeconds)
    {
        RunUntilSceneLoaded();
        RunUntil($"the frame {module}", IsOpen, limitSeconds);

        // Scripts that fail to answer, having lost their own globals or run out of their budget, are waited out too,
        // as the game may start again on others.
        bool IsOpen()
        {
            try
            {
                return Holds($"Frame.Get('{module}') and not Screens.IsChanging()");
            }
            catch (PlaytestException)
            {
                return false;
            }
        }
    }

    /// <summary>Waits for the updater, taps its screen away, and runs up to the lobby.</summary>
    /// <param name="watch">Shown the screen after every frame.</param>
    /// <param name="lobbySeconds">How long the lobby may take to open once the screen is tapped away.</param>
    public void PassUpdater(Action<GameUpdater>? watch = null, double lobbySeconds = PatienceSeconds)
    {
        // Servers take real time, however fast the frames go.
        var waited = Stopwatch.StartNew();
        while (!TryRunUntil(IsReady, limitSeconds: 1))
        {
            if (waited.Elapsed > UpdatePatience)
                throw new PlaytestException(string.Join('\n', ["The updater does not finish.", .. Errors]));
        }
        Tap(TapPrompt);
        RunUntilOpen("Lobby", lobbySeconds);

        bool IsReady()
        {
            if (GameUpdater.mInstance is not { } screen)
                return false;
            watch?.Invoke(screen);
            if (screen.asynTask is { IsRunning: true })
                Thread.Sleep(1);
            return screen.m_TapToContinue is { Active: true };
        }
    }

    // ---- Input ----

    /// <summary>The active object of that name that is not in a hidden frame; null when there is none.</summary>
    public Scenelet? Find(string name)
    {
        IEnumerable<Transform> found = Scenelet.Roots.ToArray().Select(root => root.Transform);
        foreach (string step in name.Split('/'))
            found = found.SelectMany(Descendants).Where(candidate => candidate.Name == step);
        return found.FirstOrDefault(candidate => Viewport.SeesDepth(candidate.Position.Z))?.Scenelet;
    }

    /// <summary>Waits until a finger on the middle of the object would reach it, and taps there.</summary>
    public void Tap(string name)
    {
        RunUntil($"{name} to take taps", () => Find(name) is { } target && IsReachable(target));
        TapWorld(Find(name)!.Transform.Position);
    }

    /// <summary>Presses for a frame and lets go.</summary>
    public void TapWorld(Vector3 point)
    {
        Mouse.Tap(Viewport.ToPixel(point.AsVector2()));
        RunFrames(2);
    }

    /// <summary>Drags between two points, in UI units from the middle of the screen, and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        static Vector2 PixelOf(Vector2 point) => Viewport.ToPixel(point * 2 / Viewport.DesignHeight);

        Mouse.Press(PixelOf(from));
        for (int frame = 1; frame <= frames; frame++)
        {
            RunFrames();
            Mouse.Move(PixelOf(Vector2.Lerp(from, to, (float)frame / frames)));
        }
        RunFrames();
        Mouse.Release(PixelOf(to));
    }

    public void Press(Key key)
    {
        Mouse.Add(InputEvent.KeyPressed(key));
        RunFrames();
    }

    // ---- Looking in ----

    /// <summary>Runs a chunk in the main Lua state.</summary>
    /// <exception cref="LuaScriptException">With the script's message and traceback.</exception>
    public void Lua(string chunk, string name = "playtest") =>
        LuaRuntimeMgr.Instance.lua.DoString(Encoding.UTF8.GetBytes(chunk), "=" + name);

    /// <summary>
    /// The value of a Lua expression, read as a registered function would read an argument. None while the game has no
    /// scripts' state, as when it starts again on other content.
    /// </summary>
    public T? Evaluate<T>(string expression)
    {
        if (!LuaToAddonMgr.m_L.Exists)
            return default;
        using var guard = LuaToAddonMgr.MakeGuard();
        if (!LuaToAddonMgr.LoadBuffer(Encoding.UTF8.GetBytes("return " + expression), "=expression"))
            throw new PlaytestException($"Not an expression: {expression}");
        if (!LuaToAddonMgr.m_L.PCall(0, 1, 0))
            throw new PlaytestException(LuaToAddonMgr.m_L.PopError());
        return LuaRgsHelper.Get<T>(-1);
    }

    public bool Holds(string expression) => Evaluate<bool>(expression);

    /// <summary>What the window would show.</summary>
    public Texture Capture()
    {
        Graphics.Device ??= mGraphics = SdlGraphics.Offscreen(isSmooth: true);
        return Graphics.Capture();
    }

    public void SaveScreenshot(string path)
    {
        AssetBundleUri.VerifyFileDir(path);
        File.WriteAllBytes(path, Capture().EncodePng());
    }

    private static IEnumerable<Transform> Descendants(Transform top) =>
        top.Scenelet.Active ? top.Children.ToArray().SelectMany(Descendants).Prepend(top) : [];

    private static bool IsReachable(Scenelet target) =>
        UiInput.ObjectAt(Viewport.ToPixel(target.Transform.Position.AsVector2())) is { } hit
        && hit.Transform.IsWithin(target.Transform);

    private void LogMiss(string kind, object name)
    {
        string line = $"The {kind} {name} is missing.";
        if (mMisses.Add(line))
            EngineLog.Error(line);
    }

    private void KeepError(LogLevel level, string text)
    {
        if (level == LogLevel.Info)
            return;
        lock (mErrors)
            mErrors.Add(text);
    }
}

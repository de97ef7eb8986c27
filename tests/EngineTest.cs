using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Desktop;
using Grelvo.LuaHost;
using Grelvo.Platform;
using Grelvo.Platform.Services;

namespace Grelvo.Tests;

/// <summary>
/// The base of tests that need frames or touch statics. They run one after another on the real engine, started afresh
/// for each with a stepped clock. A test fails when it logs an error that it does not take.
/// </summary>
[Collection(nameof(EngineTest))]
public abstract class EngineTest : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> mLog = [];
    private SdlGraphics? mGraphics;

    protected EngineTest()
    {
        EngineLog.Written += Capture;
        Rng.Seed(1);
        BlockRandom.RandomSeedInit(1);
        Viewport.Resize(Viewport.DesignWidth, Viewport.DesignHeight);
        MainLoop.Start(new Machine(Time, Mouse));
        ResetCore();
    }

    protected SteppedTime Time { get; } = new();

    protected ScriptedInput Mouse { get; } = new();

    /// <summary>The persistent data folder: new and empty for each test.</summary>
    protected string DataFolder { get; } = Directory.CreateTempSubdirectory("grelvo-").FullName;

    /// <summary>The URLs that the game has asked to open.</summary>
    protected List<Uri> OpenedUrls { get; } = [];

    public virtual void Dispose()
    {
        MainLoop.Stop();
        LuaToAddonMgr.Reset();
        mGraphics?.Dispose();
        EngineLog.Written -= Capture;
        Directory.Delete(DataFolder, recursive: true);
        GC.SuppressFinalize(this);
        string[] errors = TakeLog(LogLevel.Error);
        Assert.True(errors.Length == 0, "Unexpected errors were logged:\n" + string.Join('\n', errors));
    }

    /// <summary>From now on <see cref="Graphics.Capture"/> and <see cref="Graphics.SaveScreenshot"/> work.</summary>
    protected void EnableScreenshots() => Graphics.Device = mGraphics ??= SdlGraphics.Offscreen();

    protected void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            RunFrameOf(SteppedTime.FrameLength);
    }

    protected void RunFrameOf(TimeSpan length)
    {
        Time.Advance(length);
        MainLoop.RunFrame();
    }

    protected void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds * Clock.FramesPerSecond));

    /// <summary>Runs frames until the condition holds, and fails when that takes too much game time.</summary>
    protected void RunUntil(Func<bool> condition, double limitSeconds = 30)
    {
        for (int frame = 0; !condition(); frame++)
        {
            Assert.True(frame < limitSeconds * Clock.FramesPerSecond, $"Still waiting after {limitSeconds} s.");
            RunFrames();
        }
    }

    /// <summary>
    /// Runs frames until something that takes real time, such as a server, has made the condition hold.
    /// </summary>
    protected void RunUntilOutside(Func<bool> condition) => Assert.True(SpinWait.SpinUntil(() =>
    {
        RunFrames();
        return condition();
    }, TimeSpan.FromSeconds(30)), "Still waiting after 30 s of real time.");

    /// <summary>Removes and returns the lines of one level logged so far.</summary>
    protected string[] TakeLog(LogLevel level)
    {
        lock (mLog)
        {
            string[] lines = [.. mLog.Where(line => line.Level == level).Select(line => line.Text)];
            mLog.RemoveAll(line => line.Level == level);
            return lines;
        }
    }

    /// <summary>Takes the errors logged so far, of which there must be exactly one, holding this text.</summary>
    protected void AssertError(string text) => Assert.Contains(text, Assert.Single(TakeLog(LogLevel.Error)));

    /// <summary>One error that holds the text, with a failure's own message and not its type and stack.</summary>
    protected void AssertErrorWithoutStack(string text)
    {
        string line = Assert.Single(TakeLog(LogLevel.Error));
        Assert.Contains(text, line);
        Assert.DoesNotContain("Exception: ", line);
        Assert.DoesNotContain("\n   at ", line);
    }

    /// <summary>Takes the errors logged so far, which must hold these texts in this order.</summary>
    protected void AssertErrors(params string[] texts) => Assert.Collection(
        TakeLog(LogLevel.Error),
        [.. texts.Select<string, Action<string>>(text => line => Assert.Contains(text, line))]);

    private void ResetCore()
    {
        Device.DataFolder = DataFolder;
        Device.Language = Language.English;
        Device.UrlHandler = OpenedUrls.Add;
        (HostActivity.Current, Analytics.Current, Social.Current) = (null, null, null);
        TcpClient.Reset();
        FWDebugUtil.EnableLog = true;
        FWDebugUtil.FirstError = FWDebugUtil.FirstFault = null;
        AssetBundleUri.Locate();
        GameGlobal.Reset();
        GameAppLogic.Reset();
        HTTPWrapMgr.Reset();
        JsonGameConfig.instance = null;
        MBLoadAux.Unload();
        GameDefine.OnGameStart();
        AudioSettings.mJsonCfg = null;
        BlockGameSave.instance = null;
        BlockGameSave.mCurrentUserPref = null;
        UnsavedMark.Reset();
        LocalSave.Reset();
        SceneLoad.Reset();
        GameAppLoad.Reset();
        GameUpdater.Reset();
        GameAppVers.Reset();
        UpdateFolder.KeyOverride = null;
        Probation.Reset();
    }

    private void Capture(LogLevel level, string text)
    {
        lock (mLog)
            mLog.Add((level, text));
    }
}

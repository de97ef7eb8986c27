/*
 * Drives scene loading frame by frame over two tiny scenes and checks its events, progress, limits
 * and clean-up. The constructor replaces the scripts and scene lists, writes the templates as an
 * update, launches the game and asks for scene one, so a test begins with that load still running.
 * The scenes' frame appends what it hears to the Lua global heard, which Heard reads back as one
 * string. A test may define the Lua global react to act from within an event.
 * LoadWhileWatchingFailures turns the error line of a missing asset into a hook inside the running
 * load.
 */
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.App;

/// <summary>Scenes "one" and "two" have a frame that notes what it hears; "two" has a node as well.</summary>
public class SceneLoadTests : GameTest
{
    /// <summary>
    /// More than the forty requests that may be outstanding, so that the limit and not the supply
    /// ends the posting in AtMostFortyRequestsAreOutstanding.
    /// </summary>
    private const int SpareTemplates = 60;
    private const string Root = """{"UiRoot": {}, "GlueScreen": {}, "/Spy": {"LuaCSFrame": {"m_addon": "Loading"}}}""";

    public SceneLoadTests()
    {
        // The table heard has to exist before the first frame listens, as OnEvent inserts into it
        // without a check.
        Replace("lua/src/appload.bytes", "function Load() _G.heard = {} Talvik.PoolManager_LoadData() end");
        Replace("lua/src/Loading.bytes", """
            function OnLoad(self)
                for _, event in ipairs({ "SCENE_UNLOAD", "SCENE_LOAD_FINISHED", "GRELVO_GAMEQUIT" }) do
                    self.Component:RegisterEvent(event)
                end
            end

            function OnEvent(self, event, id)
                table.insert(heard, event .. ":" .. tostring(id))
                if react then react(event, id) end
            end
            """);
        // "Other" is a number and scene one still loads, whereas a number under GUI makes an index
        // bad, as ABadIndexLeavesTheRunningLoadAlone shows.
        Replace("ScenesList/one/index.json", """{"GUI": {"files": ["Root"]}, "Other": 1}""");
        Replace("ScenesList/two/index.json", """{"GUI": {"files": ["Root"]}, "GameNode": {"files": ["Node"]}}""");
        var bundle = new BundleWriter();
        for (int i = 0; i < SpareTemplates; i++)
            bundle.AddData($"Assets/Data/spare/{i}.json", "{}");
        // An index gives bare names: those under GUI are found in the scene's gui folder, those
        // under GameNode in independent.
        WriteUpdate("scenes.bytes", bundle
            .AddData("Assets/Data/ScenesList/one/gui/Root.json", Root)
            .AddData("Assets/Data/ScenesList/two/gui/Root.json", Root)
            .AddData("Assets/Data/ScenesList/two/independent/Node.json", "{}")
            .ToArray());

        // These tests bring about failures on purpose, which would set a new update aside.
        Probation.Vouch();
        Launch().RunUntil("the start", () => GameGlobal.IsAppStarted);
        // This only asks for the load, which runs in the frames that a test lets pass. A test can
        // therefore still preload assets or define react before scene one is finished.
        Lua("Talvik.LoadScene('one', false, 0)");
    }

    /// <summary>
    /// Entries stand in order of arrival, each as event:id. SCENE_UNLOAD carries the id of the
    /// scene that comes, not of the one that goes. An event without an id ends in "nil".
    /// </summary>
    private string Heard => Game.Evaluate<string>("table.concat(heard, ' ')")!;

    /// <summary>
    /// 1 is fully black and 0 is clear. Without a CameraFade instance this throws, so it is read
    /// only by tests that have asked for a black fill.
    /// </summary>
    private static float FadeAlpha => CameraFade.instance!.Scenelet.Get<Widget>()!.Alpha;

    [Fact]
    public void ASwitchEndsTheOldSceneAndBuildsTheNewWithRisingProgress()
    {
        Assert.False(LocalSave.mArchiveIsLoaded);
        Game.RunUntilSceneLoaded();
        Assert.True(LocalSave.mArchiveIsLoaded);
        Assert.Null(Game.Find("GameNode"));
        Scenelet oldRoot = Game.Find("GUI/Root")!;
        uint music = AudioSourceMgr.PlayMusic("music-lobby", 101, loop: true);

        SceneLoad.Load("two", blackFill: false);
        List<float> progress = [];
        RunUntil(() =>
        {
            // The sample is taken before the check, so the list also holds the value at which the
            // load ended, which must be 1.
            progress.Add(SceneLoad.progress);
            return !SceneLoad.GetIsLoading;
        });

        // A list equal to its own sorted copy never falls; equal neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal((0f, 1f), (progress[0], progress[^1]));
        Assert.Equal("SCENE_LOAD_FINISHED:one SCENE_UNLOAD:two SCENE_LOAD_FINISHED:two", Heard);
        Assert.True(oldRoot.IsDestroyed);
        Assert.NotNull(Game.Find("GameNode/Node"));
        Assert.Null(AudioSourceMgr.GetMusic(music));

        // The end of a load leaves synchronous loading on for a moment. Six frames later it is off
        // and the normal frame rate is back.
        Assert.True(PkgBundleMgr.mForceSync);
        RunFrames(6);
        Assert.Equal((false, GameGlobal.FPS), (PkgBundleMgr.mForceSync, GameApp.GetFPS()));
    }

    [Fact]
    public void FinalizersThatFailDoNotStopALoad()
    {
        Game.RunUntilSceneLoaded();
        // Stopped, so that the load's own collection is the one that finds them.
        Lua("""
            collectgarbage("stop")
            for i = 1, 3000 do
                getmetatable(newproxy(true)).__gc = function() error("from finalizer " .. i) end
            end
            Talvik.LoadScene("two", false)
            """);
        Game.RunUntilSceneLoaded();
        RunFrames(10);

        Lua("same(Talvik.SceneLoad_IsLoading(), false)");
        Assert.NotNull(Game.Find("GameNode/Node"));
        Assert.Equal("SCENE_LOAD_FINISHED:one SCENE_UNLOAD:two SCENE_LOAD_FINISHED:two", Heard);
        // All 3000 failures must be summed up in one line. The pattern accepts any finalizer's
        // number as the first.
        string line = Assert.Single(TakeLog(LogLevel.Error));
        Assert.Matches(@"^\[LuaGC\] 3000 finalizers failed, the first : test:\d+: from finalizer \d+$", line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoadMayBeReplacedInAnyOfItsFrames(bool blackFill)
    {
        Game.RunUntilSceneLoaded();
        bool wasLoading = true;
        // Each round lets the load of "one" get a little further before it is replaced: 0, 1, 2
        // frames and so on, or 28, 32, 36 with a black fill. The round that finds the load already
        // finished is the last, so the rounds reach from its start past its end.
        for (int frames = blackFill ? 28 : 0; wasLoading; frames += blackFill ? 4 : 1)
        {
            SceneLoad.Load("one", blackFill);
            RunFrames(frames);
            wasLoading = SceneLoad.GetIsLoading;
            Lua("heard = {} Talvik.LoadScene('two', false)");
            Game.RunUntilSceneLoaded();

            Assert.NotNull(Game.Find("GameNode/Node"));
            // Gives leftovers of the replaced load time to show themselves: a second finish event,
            // a second GUI root, an open request or a fade that stays dark.
            RunSeconds(1.5);
            Assert.Equal("SCENE_LOAD_FINISHED:two", Assert.Single(Heard.Split(' '), line => line.Contains("FINISHED")));
            Assert.Single(Scenelet.Roots.ToArray(), root => root.Name == "GUI");
            Assert.Equal((0, 0f), (PkgBundleMgr.RequestCount, blackFill ? FadeAlpha : 0));
        }
    }

    [Fact]
    public void AHandlerMayStartTheNextLoad()
    {
        // The test on the id keeps this from going round in circles, since the events of the load
        // started here carry "two".
        Lua("function react(event, id) if id == 'one' then Talvik.LoadScene('two', true) end end");
        RunUntil(() => Heard.Contains("SCENE_UNLOAD"));
        // Scene one's end would keep synchronous loading on for some frames; the next load has
        // already ended that by the time of its unload, which happens behind a fully black screen.
        Assert.Equal((1f, false), (FadeAlpha, PkgBundleMgr.mForceSync));
        Game.RunUntilSceneLoaded();
        Assert.Equal("SCENE_LOAD_FINISHED:one SCENE_UNLOAD:two SCENE_LOAD_FINISHED:two", Heard);
    }

    /// <summary>
    /// Empty text and a list are passed over silently, while broken JSON and a GUI entry that is no
    /// object are logged.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("[]", false)]
    [InlineData("{", true)]
    [InlineData("""{"GUI": 7}""", true)]
    public void ABadIndexLeavesTheRunningLoadAlone(string index, bool isLogged)
    {
        Replace("ScenesList/bad/index.json", index);
        // Scene one is still loading when both calls come. Had either call dropped that load or
        // begun its own, Heard would lack the finish of "one" or hold a SCENE_UNLOAD.
        SceneLoad.Load("bad", blackFill: true);
        SceneLoad.Load("missing", blackFill: true);
        Game.RunUntilSceneLoaded();
        Assert.Equal("SCENE_LOAD_FINISHED:one", Heard);
        if (isLogged)
            AssertErrorWithoutStack("Bad scene json file ScenesList/bad/index");
    }

    [Fact]
    public void EveryPreloadIsTriedOnceAndTheSceneIsBuiltWithoutThoseThatFail()
    {
        // i % 50 runs through 0 to 49 twice, so a hundred calls name fifty assets, and fifty
        // errors prove that repeats are not tried again.
        Lua("for i = 1, 100 do Talvik.SceneLoad_Preload('no/such' .. i % 50) end");
        Game.RunUntilSceneLoaded();
        Assert.Equal(50, TakeLog(LogLevel.Error).Count(line => line.Contains("one : failed load async asset no/such")));
        Assert.NotNull(Game.Find("GUI/Root"));

        SceneLoad.Load("two", blackFill: false);
        Game.RunUntilSceneLoaded();
    }

    /// <summary>
    /// The cases pin the budget down to 50 ms, checked after each asset: 20 + 20 and 25 + 25 do not
    /// exceed it, so a third asset follows, while a single one of 51 ms ends the frame.
    /// </summary>
    [Theory]
    [InlineData(20, 3)]
    [InlineData(25, 3)]
    [InlineData(51, 1)]
    public void AFrameEndsOnceItsBudgetIsSpent(int millisecondsEach, int assetsAFrame)
    {
        // Divisible by 3 and by 1, so that no frame is left with a smaller rest.
        const int Assets = 12;
        for (int i = 0; i < Assets; i++)
            SceneLoad.Preload($"no/such{i}");

        List<int> frames = [];
        LoadWhileWatchingFailures(() =>
        {
            frames.Add(Clock.Frame);
            // The clock moves while the load is still handling this asset, so the load sees the
            // time as its own.
            Time.Advance(TimeSpan.FromMilliseconds(millisecondsEach));
        });
        // CountBy gives the number of assets for each frame: four frames of 3, or twelve of 1.
        Assert.Equal(Enumerable.Repeat(assetsAFrame, Assets / assetsAFrame),
            frames.CountBy(frame => frame).Select(group => group.Value));
    }

    [Fact]
    public void AtMostFortyRequestsAreOutstanding()
    {
        // The missing asset is collected first, when as many as possible have been posted behind it.
        SceneLoad.Preload("no/such");
        for (int i = 0; i < SpareTemplates; i++)
            SceneLoad.Preload($"spare/{i}");

        // In this mode the registry counts the loads that it starts. The scene's own template is in memory by then.
        (PkgBundleMgr.mForceSync, PkgBundleMgr.mForceSyncCount) = (true, 0);
        int posted = 0;
        // Only one asset is missing, so the hook reads the count at that single moment: 40 of the
        // 61 assets asked for.
        LoadWhileWatchingFailures(() => posted = PkgBundleMgr.mForceSyncCount);
        Assert.Equal(40, posted);
    }

    /// <summary>
    /// One load a frame counts as calm and the mode ends after about 0.08 s. Two a frame keep it on
    /// until the limit of five seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 0.08)]
    [InlineData(2, 5.04)]
    public void LoadsCompleteAtOnceUntilTheScriptsCalmDownOrFiveSecondsHavePassed(int loadsAFrame, double seconds)
    {
        RunUntil(() => PkgBundleMgr.mForceSync);
        TimeSpan start = Time.Elapsed;
        RunUntil(() =>
        {
            // Raising the counter by hand has the effect of scripts that go on loading.
            PkgBundleMgr.mForceSyncCount += loadsAFrame;
            return !PkgBundleMgr.mForceSync;
        });
        Assert.Equal(seconds, (Time.Elapsed - start).TotalSeconds, 0.05);
        Assert.Equal(GameGlobal.FPS, GameApp.GetFPS());
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void ADeveloperFlagSkipsTheUnloadBetweenTwoScenes(bool isSet, int unloads)
    {
        Game.RunUntilSceneLoaded();
        GameGlobal.SetGmGlobalFlag("DisablePreUnloadAssets", isSet);
        // Empties the log first, so that the unloads of scene one's load are not counted.
        TakeLog(LogLevel.Info);
        SceneLoad.Load("two", blackFill: false);
        Game.RunUntilSceneLoaded();
        Assert.Equal(unloads, TakeLog(LogLevel.Info).Count(line => line.Contains("UnloadUnusedAssets, done")));
    }

    [Fact]
    public void TheQuitKeysAreReportedOnceEach()
    {
        Game.RunUntilSceneLoaded();
        Lua("heard = {}");
        foreach (Key key in (Key[])[Key.Back, Key.Enter, Key.Home, Key.Menu])
            Game.Press(key);
        RunFrames(3);
        // Four keys are pressed and three events expected, so one of the four must not be reported
        // as a quit.
        Assert.Equal(Enumerable.Repeat("GRELVO_GAMEQUIT:nil", 3), Heard.Split(' '));
    }

    [Fact]
    public void UnloadingEverythingEndsTheSceneAndTheTimers()
    {
        Game.RunUntilSceneLoaded();
        GameApp.mInstance!.Run(GameAppVers.UnloadAll());
        // The callback is Lua's own error function, so a timer that still ran would raise an error
        // in the frames that follow.
        Lua("Timer.EachFrame(error)");
        RunFrames(5);
        Assert.Equal((false, null, null), (GameGlobal.IsAppStarted, SceneLoad.mScene0, Game.Find("GUI")));
    }

    /// <summary>Finishes the running load, and calls back from within it for each asset that it misses.</summary>
    private void LoadWhileWatchingFailures(Action onFailure)
    {
        void Watch(LogLevel level, string line)
        {
            if (line.Contains("failed load async asset"))
                onFailure();
        }

        // The event is static and outlives the test, so the handler has to come off again even
        // when the load fails.
        EngineLog.Written += Watch;
        try
        {
            Game.RunUntilSceneLoaded();
        }
        finally
        {
            EngineLog.Written -= Watch;
        }
        TakeLog(LogLevel.Error);
    }
}

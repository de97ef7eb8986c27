/*
 * Checks the way from launch to the lobby: the start script and its ticker, preloads, failing
 * scripts, a missing version package and the game at rest afterwards. Tests of the load replace
 * appload.bytes before they call Launch and then step through the frames. A ticker that returns
 * done == true holds the load open until the test sets the Lua global done, which leaves time to
 * inspect it midway. Tests that neither replace nor launch anything work on the shipped game in
 * its lobby.
 */
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform;
using Grelvo.Platform.Packages;
using Grelvo.Playtest;

namespace Grelvo.Tests.App;

public class StartUpTests : GameTest
{
    private const string AppLoad = "lua/src/appload.bytes";

    /// <summary>
    /// The ticker's last result decides, by Lua's idea of truth: 0 after false ends the load, and
    /// nil after true goes on. No result, or no ticker, ends it as well. The last case is done at
    /// its third call and so takes two frames more than the others, 7 instead of 5.
    /// </summary>
    [Theory]
    [InlineData("", 5)]
    [InlineData("Talvik.AppLoad_SetTicker(function() end)", 5)]
    [InlineData("Talvik.AppLoad_SetTicker(function() return false, 0 end)", 5)]
    [InlineData("local n = 0 Talvik.AppLoad_SetTicker(function() n = n + 1 return true, n == 3 or nil end)", 7)]
    public void TheLoadTakesAStepAFrameUntilTheTickerIsDone(string load, int frames)
    {
        Replace(AppLoad, $"function Load() {load} end");
        Launch();
        RunFrames();
        // The frame reached here counts as the first, hence the one that is added to the
        // difference below.
        int firstFrame = Clock.Frame;
        RunUntil(() => GameGlobal.IsAppStarted);

        Assert.Equal(frames, Clock.Frame - firstFrame + 1);
        Assert.Null(GameAppLoad.mInstance);
        Assert.Null(GameAppLoad.Failure);
        // The Lua stack must be level again; a step that left values behind would make it grow
        // with each frame.
        Assert.Equal(0, LuaToAddonMgr.m_L.Top);
    }

    [Fact]
    public void PreloadsAreCollectedInOrderAndOnlyDuringTheLoad()
    {
        Replace(AppLoad, "function Load() Talvik.AppLoad_SetTicker(function() return done == true end) end");
        Launch().RunFrames(6);
        // The arguments of same are pairs of a value and what it should be. PostRequest returns
        // the number posted so far, repeats included; an empty list gives 0, and an empty name
        // adds nothing, so 3 stays 3. WaitRequest(n) tells whether n requests have been collected,
        // which for 1 cannot be so before a frame has passed.
        Lua("""
            same(Talvik.AppLoad_PostRequest({ "Game/BombItem", "no/such", "Game/BombItem" }), 3)
            same(Talvik.AppLoad_PostRequest({}), 0, Talvik.AppLoad_PostRequest({ "" }), 3)
            same(Talvik.AppLoad_WaitRequest(0), true, Talvik.AppLoad_WaitRequest(1), false)
            """);
        // "no/such" is the second of the three, so a failed request has to count as collected too,
        // or this wait would not end.
        Game.RunUntil("the preloads", () => Game.Holds("Talvik.AppLoad_WaitRequest(3)"));
        Assert.Contains(TakeLog(LogLevel.Error), line => line.StartsWith("[GameAppLoad] PostRequest, failed"));

        // While the load runs, a number that was not posted is simply not reached yet. SetStarted
        // takes effect at once, before the ticker ends the load.
        Lua("same(Talvik.AppLoad_WaitRequest(4), false) Talvik.AppLoad_SetStarted(true) done = true");
        Assert.True(GameGlobal.IsAppStarted);
        RunFrames();
        // After the load nothing is posted any more, and each wait is answered with true, even for
        // 9, so a script that still asks is not kept waiting.
        Lua("""
            same(Talvik.AppLoad_PostRequest({ "Game/BombItem" }), 0, Talvik.AppLoad_WaitRequest(9), true)
            same(Talvik.Check(Talvik.AppLoad_GetInstance()), true)
            """);
    }

    [Fact]
    public void APreloadThatNobodyCollectsIsReleasedWithTheLoad()
    {
        Replace(AppLoad, "function Load() Talvik.AppLoad_SetTicker(function() return done == true end) end");
        Launch().RunFrames(6);
        Lua("Talvik.AppLoad_PostRequest({ 'Game/BombItem' }) done = true");
        Request shared = PkgBundleMgr.LoadAsync<Asset>("Game/BombItem");
        // One reference belongs to the load and one to this test, as both calls share a single
        // request. When the load ends, only its own is given back.
        Assert.Equal(2, shared.RefCount);

        RunUntil(() => GameGlobal.IsAppStarted && shared.IsDone);
        Assert.Equal(1, shared.RefCount);
    }

    /// <summary>
    /// A failure in Main keeps the game from counting as started. One in appload does not, whether
    /// the file does not compile, Load throws or the ticker throws.
    /// </summary>
    [Theory]
    [InlineData("lua/tessar/System/Main.bytes", "error('broken')", false)]
    [InlineData(AppLoad, "function Load() error('broken') end", true)]
    [InlineData(AppLoad, "function Load() Talvik.AppLoad_SetTicker(function() error('broken') end) end", true)]
    [InlineData(AppLoad, "x = 1 2broken", true)]
    public void AStartScriptThatFailsIsTheReasonEvenWithTheLogOff(string file, string script, bool countsAsStarted)
    {
        Replace(file, script);
        Launch();
        // The reason must reach Failure by a way that does not depend on the log.
        FWDebugUtil.EnableLog = false;
        RunFrames(6);
        Assert.Contains("broken", GameAppLoad.Failure);
        Assert.Equal(countsAsStarted, GameGlobal.IsAppStarted);
    }

    [Theory]
    [InlineData(false, "base.apk is missing")]
    [InlineData(true, "has no readable vers-config.dad3")]
    public void WithoutAVersionPackageNothingStarts(bool hasArchive, string reason)
    {
        // Either an archive that exists but has no entries, or a path at which there is no file.
        AppArchive.Path = hasArchive ? WriteFile("base.apk", new PackageWriter().ToArray()) : DataFolder + "/base.apk";
        Assert.Contains(reason, Assert.Throws<PlaytestException>(Launch().RunUntilSceneLoaded).Message);
        AssertError("load update config failed.");
        Assert.Null(GameAppLoad.mInstance);
    }

    [Fact]
    public void NothingStartsWhileBrowsing()
    {
        Launch(GameChoose.Browse).RunFrames(10);
        // Even a direct call must not create a Lua state in this mode.
        LuaToAddonMgr.Init();
        Assert.Null(LuaToAddonMgr.mBaseState);
    }

    [Fact]
    public void TheShippedGameReachesTheLobbyWithEveryLevelInItsPackage()
    {
        Assert.NotNull(Game.Find("GUI/Root/Lobby"));
        // Levels count from 1, so the one numbered CountOfPackage is the last with content.
        Assert.NotEmpty(BlockGlobal.GetLevelContent(BlockGlobal.CountOfPackage));
        Assert.Empty(BlockGlobal.GetLevelContent(BlockGlobal.CountOfPackage + 1));
        // The scene's load goes on after the first lobby has come, and restores the frame rate as it ends.
        Game.RunUntil("the end of the scene's load", () => !PkgBundleMgr.mForceSync);
        Assert.Equal(GameGlobal.FPS, GameApp.GetFPS());
        Lua("""
            BlockGlobal.LoadPackage("ten", 10)
            same(BlockGlobal.IsValidLevel(0), false, BlockGlobal.IsValidLevel(10), true)
            same(BlockGlobal.IsValidLevel(11), false)
            same(BlockGlobal.GetPackageName(), "ten", Talvik.Check(GameResident.GetBookFont("WORDART-TTF-US")), true)
            """);
    }

    [Fact]
    public void AFrameLeftHiddenIsCollected()
    {
        // The scenelet is kept in a global because Frame.Get no longer finds the frame once it is
        // collected. It must outlast 14.5 s of being hidden and be gone by 17 s.
        Lua("lobby = Frame.Get('Lobby').scenelet Frame.Get('Lobby').Component:Hide()");
        RunSeconds(14.5);
        Assert.True(Game.Holds("Talvik.Check(lobby)"));
        RunSeconds(2.5);
        Lua("same(Talvik.Check(lobby), false, Frame.Get('Lobby'), nil)");
    }

    [Fact]
    public void ALowMemoryWarningFreesUnusedAssetsWhicheverWayItComes()
    {
        Launch(GameChoose.Browse);
        LowMemoryManager.Load(new Scenelet("Other"));
        Action[] warnings = [MainLoop.NotifyLowMemory, () => GameApp.GetScenelet()!.Send("ReceivedMemoryWarning", "")];
        foreach (Action warn in warnings)
        {
            // Read anew for each warning, so that both ways must bring about a full collection of
            // their own.
            int collections = GC.CollectionCount(GC.MaxGeneration);
            warn();
            Assert.Single(TakeLog(LogLevel.Info), line => line.Contains("LOW MEMORY WARNING"));
            Assert.True(GC.CollectionCount(GC.MaxGeneration) > collections);
        }
    }
}

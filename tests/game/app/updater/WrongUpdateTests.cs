using System.Text;
using System.Text.Json.Nodes;
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Engine;
using Grelvo.Platform.Services;
using Grelvo.Playtest;

namespace Grelvo.Tests.App;

/// <summary>
/// Updates that are whole and signed, but wrong: each costs the player that update, and the game starts on the
/// shipped copy, with a line that says what was set aside.
/// </summary>
public class WrongUpdateTests : UpdaterTest
{
    private const string Lobby = "lua/src/lobby/Lobby";

    private const string SmallScreen = """
        {"UiRoot": {}, "Label": {}, "/Bar": {"ProgressBar": {}}, "GameUpdater":
          {"m_VersionLabel": ".", "m_ProgressText": ".", "m_PromptTitle": ".", "m_ProgressBar": "Bar"}}
        """;

    /// <summary>The last are texts that the shipped script cannot format.</summary>
    public static TheoryData<string, string?, string?, string?> VersionPackages => new()
    {
        { "vers-config.dad3 has no routes for the build Pro", """{"Other": {}}""", null, null },
        { "vers-config.dad3 has no routes for the build Pro", """{"Pro": "https://a.example/"}""", null, null },
        { "not valid JSON", "{", null, null },
        { "its updater script fails", null, "error('broken')", null },
        { "its updater script fails", null, "if", null },
        { "its updater script fails", null, "runCount = (runCount or 0) + 1 if runCount == 1 then error() end", null },
        { "its updater script fails", null, "function onDownloadFinished() return 0/0 end", null },
        { "its updater script fails", null, "function onDownloadFinished() return function() error() end end", null },
        { "its updater script fails", null, "while true do end", null },
        { "its updater script fails", null, "local t = {} while true do t[#t + 1] = ('x'):rep(1e5) .. #t end", null },
        {
            "its updater script fails", null,
            "function onDownloadFinished() while true do pcall(function() while true do end end) end end", null
        },
        { "its updater script fails", null, null, "version\tVersion %d" },
    };

    [Theory]
    [MemberData(nameof(VersionPackages))]
    public void AVersionPackageThatIsWrongGivesWayToTheShippedOne(
        string why, string? routes, string? script, string? texts)
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        string path = WriteUpdate("vers-config.dad3", UpdateSite.VersionPackageWith(routes, script, texts));

        Assert.Equal($"Version {Device.Version}", Update(Site.App()));
        string[] errors = TakeLog(LogLevel.Error);
        Assert.Contains(errors, line => line.Contains("set aside for this start") && line.Contains(path)
            && line.Contains(why.Replace("not valid JSON", $"the routes in vers-config.dad3 are {why}")));
        Assert.False(GameAppVers.IsDownloaded);
    }

    [Fact]
    public void AVersionPackageWithAnEntryThatDoesNotReadIsLeftOutWhole()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        const string Marker = "-- the script of the update";
        byte[] package = UpdateSite.VersionPackageWith(script: $"{Marker}\n{UpdateSite.ShippedScript}", store: true);
        package[package.AsSpan().IndexOf(Encoding.UTF8.GetBytes(Marker)) + 3] ^= 0x20;
        string path = WriteUpdate("vers-config.dad3", package);

        Assert.Equal($"Version {Device.Version}", Update(Site.App()));
        Assert.All(TakeLog(LogLevel.Error), line => Assert.Contains(path, line));
        Assert.Equal((false, UpdateSite.ShippedScript), (GameAppVers.IsDownloaded, ShippedScriptInUse()));
    }

    /// <summary>A new application drops the downloads before it reads any of them.</summary>
    [Fact]
    public void TheFirstStartOfANewApplicationReadsNothingThatWasDownloaded()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, "0.9");
        string path = WriteUpdate("vers-config.dad3", UpdateSite.VersionPackageWith("""{"Other": {}}"""));
        Update(Site.App());
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Moved to another disk with a link, say: the link goes, what it leads to keeps its bytes, the downloads that it
    /// held serve no more, and the next start does not try again.
    /// </summary>
    [Theory]
    [InlineData("update")]
    [InlineData("vers")]
    public void TheFirstStartOfANewApplicationRemovesALinkInThePlaceOfADownloadFolder(string folder)
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, "0.9");
        string path = WriteUpdate("vers-config.dad3", UpdateSite.VersionPackageWith("""{"Other": {}}"""));
        DirectoryInfo outside = Directory.CreateTempSubdirectory("grelvo-moved-");
        try
        {
            string moved = Path.Join(outside.FullName, folder);
            string linked = Path.Join(DataFolder, folder);
            if (Directory.Exists(linked))
                Directory.Move(linked, moved);
            Directory.CreateDirectory(moved);
            File.WriteAllText(Path.Join(moved, "kept.txt"), "the player's");
            Dictionary<string, byte[]> before =
                Directory.GetFiles(moved).ToDictionary(file => file, File.ReadAllBytes);
            Directory.CreateSymbolicLink(linked, moved);

            Update(Site.App());

            Assert.Equal(before, Directory.GetFiles(moved).ToDictionary(file => file, File.ReadAllBytes));
            Assert.False(new DirectoryInfo(linked).LinkTarget != null || File.Exists(path));
            Assert.Equal(Device.Version, Preferences.Get(GameAppVers.mPrefsAppVer));
            Assert.Contains(
                TakeLog(LogLevel.Warning), line => line.Contains("a link in the place of a download folder"));
        }
        finally
        {
            outside.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("""{"m_ProgressBar": null}""", "lacks m_ProgressBar")]
    [InlineData("""{"m_VersionLabel": null, "m_PromptTitle": null}""", "lacks m_VersionLabel, m_PromptTitle")]
    [InlineData("""{"GameUpdater": null}""", "lacks GameUpdater")]
    public void AScreenThatLacksWhatItNeedsGivesWayToTheShippedOne(string change, string error)
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteUpdate("game_update.bytes", new BundleWriter().AddData("GameUpdater.prefab", Edit(change)).ToArray());
        Update(Site.App());
        string[] errors = TakeLog(LogLevel.Error);
        Assert.Contains(errors, line => line.Contains(error));
        Assert.Contains(errors, line => line.Contains("the shipped one serves"));
        Assert.Null(GameAppLoad.Failure);
    }

    [Fact]
    public void ABundleWhoseScriptFailsGivesWayToTheShippedScript()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteUpdate("game_update.bytes", new BundleWriter().AddData("GameUpdater.prefab", SmallScreen)
            .AddText("Assets/Data/updateScript.txt", "error('broken')").ToArray());
        Start(Site.App()).RunUntilOpen("Lobby");
        string[] errors = TakeLog(LogLevel.Error);
        Assert.Contains(errors, line => line.Contains("broken"));
        Assert.Contains(errors, line => line.Contains("set aside for this start, the scripts of"));
    }

    /// <summary>
    /// A package of scripts on probation that fails as the game starts is set aside in the same start: the scripts'
    /// state is made again on the shipped copy, and no entry of the package serves any more, this start or the next.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("error('broken lobby')\n", true)]
    [InlineData("if\n", true)]
    [InlineData("require('Lobby.Nowhere')\n", true)]
    [InlineData("while true do pcall(function() while true do end end) end\n", true)]
    public void AScriptPackageWhoseModuleFailsGivesWayToTheShippedOneInTheSameStart(string prefix, bool fails)
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Lobby, "_G.Updated = true\n" + prefix + UpdateSite.ShippedText("lua.dad3", Lobby)),
            ("lua/src/lobby/Added", "Added = 1")));

        Update(Site.App());
        Game.RunSeconds(Probation.ProvingSeconds + 1);
        Assert.True(Game.Holds("Frame.Get('Lobby') ~= nil and Frame.Get('Lobby').map ~= nil"));
        Assert.Equal(!fails, Game.Holds("Updated == true"));
        Assert.Equal(!fails, PkgBundleMgr.Exists("lua/src/lobby/Added"));
        string[] errors = TakeLog(LogLevel.Error);
        if (fails)
            Assert.Contains(errors, line => line.Contains("[Probation] the update") && line.Contains("is set aside"));
        else
            Assert.Empty(errors);
        Assert.Equal(fails ? Probation.Standing.Aside : Probation.Standing.Good, Probation.Current);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{}")]
    public void AScriptPackageWhoseManifestDoesNotServeGivesWayToTheShippedOne(string manifest)
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false, ("lua/src/module", manifest)));

        Update(Site.App());
        Assert.True(Game.Holds("Frame.Get('Lobby') ~= nil"));
        Assert.Contains(TakeLog(LogLevel.Error), line => line.Contains("is set aside"));
        Assert.True(Probation.IsSetAside);
    }

    /// <summary>The state that a failed update ran in is gone before the functions that it handed out are due.</summary>
    [Fact]
    public void WhatTheScriptsOfAFailedUpdateHandToTheProgramIsNotCalled()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        const string Calls = """
            local function count(name) return function() _G[name] = (_G[name] or 0) + 1 end end
            Talvik.NetWWWRequest("http://127.0.0.1:1/", nil, count("begun"))
            Talvik.CameraFade_StartAlphaFade(0, 0, 0, count("faded"))
            error("broken lobby")

            """;
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Lobby, Calls + UpdateSite.ShippedText("lua.dad3", Lobby))));

        Update(Site.App());
        Game.RunSeconds(Probation.ProvingSeconds + 1);
        Assert.Contains(TakeLog(LogLevel.Error), line => line.Contains("is set aside"));
        Assert.True(Game.Holds("Frame.Get('Lobby') ~= nil and begun == nil and faded == nil"));
    }

    /// <summary>
    /// What the pools hold of a release that fails after its lobby has opened is dropped as the start goes back to the
    /// shipped content: the lobby draws the shipped picture again, not the one that the release brought, and what
    /// was loaded from the release's bundles is destroyed.
    /// </summary>
    [Fact]
    public void NothingThatTheReleaseSetAsideLeftInThePoolsServesAfterTheStartGoesBack()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        const string Picture = "addons/textures/PRAISE-Star-Gray";
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false, (Lobby, UpdateSite.ShippedText(
            "lua.dad3", Lobby).Replace("function _M:OnOpen(result)\n",
            "function _M:OnOpen(result)\n    Timer.After(1, function() error('later') end)\n"))));
        WriteUpdate(UpdateSite.Bundle, new BundleWriter()
            .AddTexture($"Assets/Data/{Picture}.texture", 1, 1, [255, 0, 0, 255]).ToArray());

        Update(Site.App());
        Assert.Equal(1, AssetPoolManager.mTexturesPool!.LoadAsset<Texture>(Picture)!.Width);
        Texture kept = PkgBundleMgr.Load<Texture>(Picture)!;
        Game.RunSeconds(Probation.ProvingSeconds + 1);

        Assert.Contains(TakeLog(LogLevel.Error), line => line.Contains("is set aside") && line.EndsWith(": later"));
        Assert.True(Game.Holds("Frame.Get('Lobby') ~= nil and Frame.Get('Lobby').map ~= nil"));
        Assert.NotEqual(1, AssetPoolManager.mTexturesPool!.LoadAsset<Texture>(Picture)!.Width);

        // As the sprite caches of the board do, whoever kept it finds it gone, and so loads it again.
        Assert.False(kept.IsAlive());
    }

    /// <summary>
    /// A lobby whose module loads, and whose frame is made but never shown, does not prove its release: the frame is
    /// there, hidden, all along.
    /// </summary>
    [Fact]
    public void ALobbyThatIsNeverShownDoesNotProveItsRelease()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Lobby, UpdateSite.ShippedText("lua.dad3", Lobby) + "\nfunction _M:Present() end\n")));

        // The lobby that opens is the shipped one, once the release's has had its time.
        Start(Site.App()).PassUpdater(lobbySeconds: Probation.FirstScreenSeconds + HeadlessGame.PatienceSeconds);

        Assert.Contains(TakeLog(LogLevel.Error), line => line.Contains("is set aside"));
        Assert.True(Game.Holds("Frame.Get('Lobby') ~= nil and Frame.Get('Lobby').map ~= nil"));
    }

    /// <summary>
    /// The start of scripts on probation runs on a budget, and what it leaves behind does not: a coroutine made as
    /// "lua_core" loads runs, once it is proved, as long as the game's own would.
    /// </summary>
    [Fact]
    public void ACoroutineMadeOnTheBudgetOfAStartRunsWithoutItLater()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        const string Core = "lua/src/lua_core";
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false, (Core,
            UpdateSite.ShippedText("lua.dad3", Core) + """

            _G.Spin = coroutine.wrap(function() while true do for _ = 1, 1e7 do end coroutine.yield() end end)
            """)));

        Update(Site.App());
        Game.RunSeconds(Probation.ProvingSeconds + 1);
        Game.Lua("for _ = 1, 10 do Spin() end");

        Assert.Empty(TakeLog(LogLevel.Error));
        Assert.Equal(Probation.Standing.Good, Probation.Current);
    }

    /// <summary>A level that the player opens before the release is proved, and that raises, sends the start back too.</summary>
    [Fact]
    public void ALevelThatRaisesBeforeTheReleaseIsProvedSendsTheStartBack()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        const string Level = "lua/src/level/Level";
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false, (Level, UpdateSite.ShippedText(
            "lua.dad3", Level).Replace("function _M:OnOpen(level)\n", "function _M:OnOpen(level)\n    error('level')\n"))));

        Update(Site.App());
        Game.Lua("Screens.ShowLevel(1)");
        Game.RunSeconds(Probation.ProvingSeconds + 1);
        Assert.Contains(TakeLog(LogLevel.Error), line => line.Contains("is set aside"));
        Game.RunUntilOpen("Lobby");

        Game.Lua("Screens.ShowLevel(1)");
        Game.RunUntilOpen("Level");
        Assert.Empty(TakeLog(LogLevel.Error));
    }

    /// <summary>
    /// What the start scripts of a release set going runs on the budget too, while the loading screen still waits for
    /// the ticker: a loop in it sends the same start back to the shipped content instead of freezing it.
    /// </summary>
    [Theory]
    [InlineData("Timer.After(0.05, function() while true do end end)")]
    [InlineData("Timer.EachFrame(function() while true do end end)")]
    [InlineData("Timer.EachFixedStep(function() error('stepped') end)")]
    public void AStartScriptThatSetsALoopGoingGivesWayInTheSameStart(string ending)
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        const string Core = "lua/src/lua_core";
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Core, $"{UpdateSite.ShippedText("lua.dad3", Core)}\n_G.Updated = true\n{ending}\n")));

        Update(Site.App());
        Game.RunSeconds(Probation.ProvingSeconds + 1);

        Assert.Contains(TakeLog(LogLevel.Error), line => line.Contains("is set aside"));
        Assert.True(Game.Holds("Frame.Get('Lobby') ~= nil and Frame.Get('Lobby').map ~= nil and Updated == nil"));
        Assert.True(Probation.IsSetAside);
    }

    /// <summary>
    /// The lobby shown and the player gone within the proving time: that start counts neither way, so the next tries
    /// the release again. One that ends before the lobby is shown counts against it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AQuitBeforeTheReleaseIsProvedCountsOnlyWhenTheLobbyWasNotShown(bool isLobbyShown)
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Lobby, "_G.Updated = true\n" + UpdateSite.ShippedText("lua.dad3", Lobby))));
        if (isLobbyShown)
        {
            Update(Site.App());
            Game.RunSeconds(1);
        }
        else
            Start(Site.App()).RunUntil("the scripts", () => GameGlobal.IsAppStarted);
        Assert.True(Probation.IsOnTrial);
        Quit();
        Assert.Empty(TakeLog(LogLevel.Error));

        // The next start reads the record afresh.
        Probation.Reset();
        Assert.Equal(isLobbyShown ? Probation.Standing.Trial : Probation.Standing.Aside, Probation.Current);
        Assert.Equal(isLobbyShown, !TakeLog(LogLevel.Error).Any(line => line.Contains("did not prove it")));
    }

    /// <summary>A level that the player opens before the proving time is over leaves the lobby shown all the same.</summary>
    [Fact]
    public void ALevelOpenedBeforeTheReleaseIsProvedStillProvesIt()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Lobby, "_G.Updated = true\n" + UpdateSite.ShippedText("lua.dad3", Lobby))));

        Update(Site.App());
        Game.Lua("Screens.ShowLevel(1)");
        Game.RunUntilOpen("Level");
        Game.RunSeconds(Probation.ProvingSeconds + 1);

        Assert.Empty(TakeLog(LogLevel.Error));
        Assert.Equal(Probation.Standing.Good, Probation.Current);
        Assert.True(Game.Holds("Updated == true"));
    }

    /// <summary>
    /// An error that the release's script catches with pcall is handled by it; one that the host catches for it and
    /// logs is a script of the release that raised, and one that it reports itself as an error tells of it as well.
    /// </summary>
    [Theory]
    [InlineData("pcall(error, 'caught')", true)]
    [InlineData("Talvik.LogWarning('warned')", true)]
    [InlineData("Talvik.LogError('reported')", false)]
    [InlineData("Talvik.PCall(error, 'raised')", false)]
    public void OnlyAnErrorThatTheReleaseMeetsCountsAgainstIt(string call, bool isProved)
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Lobby, $"_G.Updated = true\nTimer.After(1, function() {call} end)\n" + UpdateSite.ShippedText("lua.dad3", Lobby))));

        Update(Site.App());
        Game.RunSeconds(Probation.ProvingSeconds + 1);

        TakeLog(LogLevel.Error);
        Assert.Equal(isProved ? Probation.Standing.Good : Probation.Standing.Aside, Probation.Current);
        Assert.Equal(isProved, Game.Holds("Frame.Get('Lobby') ~= nil and Updated == true"));
    }

    /// <summary>A level of the release that does not build, opened before the release is proved, sets it aside.</summary>
    [Fact]
    public void ALevelOfTheReleaseThatDoesNotBuildSetsItAside()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteUpdate(UpdateSite.Levels, UpdateSite.PackageWith(UpdateSite.Levels, store: false,
            ("quib-package/quib_0001", "{\"layers\": 7}")));

        Update(Site.App());
        Game.Lua("Screens.ShowLevel(1)");
        Game.RunSeconds(Probation.ProvingSeconds + 1);

        Assert.Contains(TakeLog(LogLevel.Error), line => line.Contains("is set aside"));
        Assert.Equal(Probation.Standing.Aside, Probation.Current);
        Assert.True(Game.Holds("Frame.Get('Lobby') ~= nil"));
    }

    private static string ShippedScriptInUse() => Encoding.UTF8.GetString(GameAppVers.UpdateScript!);

    /// <summary>The small screen without the members named.</summary>
    private static string Edit(string change)
    {
        JsonObject screen = JsonNode.Parse(SmallScreen)!.AsObject();
        foreach (string name in JsonNode.Parse(change)!.AsObject().Select(member => member.Key))
            (name == nameof(GameUpdater) ? screen : screen[nameof(GameUpdater)]!.AsObject()).Remove(name);
        return screen.ToJsonString();
    }
}

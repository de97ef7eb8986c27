using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Engine;
using Grelvo.Platform.Services;
using Grelvo.Scene;

namespace Grelvo.Tests.App;

/// <summary>
/// A release that is set aside leaves nothing behind in the program: what its scripts set goes back to what the content
/// that serves sets, and the version line names the version that serves.
/// </summary>
public sealed class SetAsideReleaseTests : UpdaterTest
{
    private const string Core = "lua/src/lua_core";
    private const string Lobby = "lua/src/lobby/Lobby";
    private const string InstalledVersion = "1.0.1";

    /// <summary>
    /// The functions of the system table whose names say that they set something, with the chunk that sets it to what no
    /// content of ours would. Each goes back when the release is set aside.
    /// </summary>
    private static readonly (string Name, string Chunk)[] Undone =
    [
        ("SetNoADS", "Talvik.CONST.SetNoADS(1)"),
        ("SetTestADS", "Talvik.CONST.SetTestADS(1)"),
        ("SetFPS", "Talvik.CONST.SetFPS(24)"),
        ("SetOptIP", "Talvik.CONST.SetOptIP('203.0.113.9')"),
        ("SetSwitchMusic", "Talvik.CONST.SetSwitchMusic(0)"),
        ("SetDragForce", "Talvik.CONST.SetDragForce(7777)"),
        ("SetL10nName", "Talvik.CONST.SetL10nName('de_de')"),
        ("LuaGcSet", "Talvik.LuaGcSet('trigger', 9000) Talvik.LuaGcSet('step', 4000) Talvik.LuaGcSet('log', 1)"),
        ("AdMobReset", "Talvik.AdMobReset('release-app', 'release-banner', 'release-inters', 'release-reward', 0)"),
        ("AdMobSetStatus", "Talvik.AdMobInstall(function() end) Talvik.AdMobSetStatus(0, 2)"),
        ("SetHammerItemCount", "BlockGlobal.SetHammerItemCount(41)"),
        ("SetRayGunItemCount", "BlockGlobal.SetRayGunItemCount(42)"),
        ("SetYoyoItemCount", "BlockGlobal.SetYoyoItemCount(43)"),
        ("SetPinataItemCount", "BlockGlobal.SetPinataItemCount(44)"),
        ("SetCurrentLevel", "BlockGlobal.SetCurrentLevel(37)"),
        ("SetCountOfPackage", "MainMediator.SetCountOfPackage(99)"),
        ("SetCountOfPkgLevel", "MainMediator.SetCountOfPkgLevel(99)"),
    ];

    /// <summary>Those that stay, and why: the player's settings, the developer's, and the start-up's own steps.</summary>
    private static readonly string[] Kept =
    [
        "Game_SetSoundEnable", "Game_SetMusicEnable", "Game_SetSoundVolume", "Game_SetMusicVolume", // the player's
        "Game_SetMuteMusic", // of a music that plays, which the start that goes back stops
        "SetGMConfig", // the developer tool's settings file
        "AppLoad_SetTicker", "AppLoad_SetStarted", // the start-up's own, which the start that follows makes anew
        "SetEEA", // a page's, which goes with the page
    ];

    [Fact]
    public void EveryValueThatTheReleaseSetGoesBackToWhatTheShippedContentSets()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Lobby, UpdateSite.ShippedText("lua.dad3", Lobby))));
        Update(Site.App());
        Assert.True(Probation.IsOnTrial);

        string[] setters = Game.Evaluate<string>("""
            (function()
                local names = {}
                for _, module in ipairs { Talvik, Talvik.CONST, BlockGlobal, MainMediator } do
                    for name in pairs(module) do
                        if type(name) == "string" and (name:find("Set") or name:find("Reset")) then names[#names + 1] = name end
                    end
                end
                table.sort(names)
                return table.concat(names, " ")
            end)()
            """)!.Split(' ');
        Assert.Equal(Undone.Select(setter => setter.Name).Concat(Kept).Order(), setters);

        object before = ProgramValues();
        const string DialogueLevel = "Screens.ShowLevel(1)";
        Game.Lua(DialogueLevel);
        Game.RunUntilOpen("Level");
        Game.Lua(string.Join('\n', Undone.Select(setter => setter.Chunk)));
        Assert.NotEqual(before, ProgramValues());
        DialogueGraph graphOfTheRelease = PreloadedGraph()!;

        // The shipped content shows no banner, so one that shows is the release's.
        Game.Lua("Talvik.AdMobRequestBanner()");
        Game.RunUntil("the release's banner", IsBannerShown);

        Game.Lua("Timer.After(0, function() error('the release fails') end)");
        Game.RunSeconds(Probation.ProvingSeconds + 1);
        Assert.Contains(TakeLog(LogLevel.Error), line => line.Contains("is set aside"));
        Game.RunUntilOpen("Lobby");

        Assert.Equal(before, ProgramValues());
        Game.RunFrames();
        Assert.False(IsBannerShown());
        Assert.True(DialogueManager.LoadGraph(DialogueUri()));
        Assert.NotSame(graphOfTheRelease, DialogueManager.SelfInstance!.StoryGraph);
    }

    /// <summary>
    /// A start that gives up the installed release names the shipped version while its updater's screen is up: that is
    /// the content that serves, though the installed version stays the release's, so that it is not fetched again.
    /// </summary>
    [Fact]
    public void TheVersionLineNamesTheShippedVersionWhileTheReleaseIsSetAside()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        Preferences.Set(AssetBundleUri.ClientVersionKey, InstalledVersion);
        WriteUpdate("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false,
            (Core, UpdateSite.ShippedText("lua.dad3", Core) + "\nerror('the release fails')\n")));

        var shown = new List<string>();
        Update(Site.App(), screen => shown.Add(screen.m_VersionLabel.Text));
        Assert.Contains(TakeLog(LogLevel.Error), line => line.Contains("is set aside"));
        Assert.True(Probation.IsSetAside);
        Assert.Equal(($"Version {InstalledVersion}", $"Version {Device.Version}", InstalledVersion),
            (shown.First(text => text != ""), shown[^1], AssetBundleUri.currentVersion));
    }

    /// <summary>What the scripts can set in the program, as one value that compares whole.</summary>
    private static object ProgramValues()
    {
        GlobalTimer driver = GlobalTimer.instance!;
        GoogleMobileAdsComponent? ads = GoogleAdMobMgr.GetScenelet()?.Get<GoogleMobileAdsComponent>();
        return string.Join(", ", (object?[])[
            GameGlobal.NoADS, GameGlobal.TestADS, GameGlobal.FPS, GameApp.GetFPS(), GameApp.mSaveFPS,
            GameGlobal.OptIP, GameGlobal.SwitchMusic, GameDefine.dragForce,
            GameDefine.CountOfPackage, GameDefine.CountOfLevelPerStage, BlockGlobal.CurrentLevelNo,
            BlockGlobal.HammerItemCount, BlockGlobal.RayGunItemCount, BlockGlobal.YoyoItemCount, BlockGlobal.PinataItemCount,
            MBLocalization.GetInstance()?.zoneName,
            driver.luaGCTrigger, driver.luaGCStep, driver.luaGCLogEnable,
            ads?.appId, ads?.bannerId, ads?.intersId, ads?.rewardId, ads?.onStatusChanged is null,
        ]);
    }

    /// <summary>The host's banner is the one card that shows the advertisement's text and no title.</summary>
    private bool IsBannerShown() =>
        Game.Find(nameof(HostCard))?.Get<HostCard>() is { Title: null, Text.Text: "Test advertisement" };

    private static string DialogueUri() => "addons/dialogs/" + MBDataDialogList.Find(1)!.DialogGraph;

    private static DialogueGraph? PreloadedGraph() => PkgBundleMgr.Load<DialogueGraph>(DialogueUri());
}

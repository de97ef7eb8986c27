/*
 * Publishes a changed package as release 1.0.1 on a local nginx, has one player start the game
 * several times as a separate process, and judges each start by the output and errors it leaves.
 * Release makes the change for a named case, mostly by editing the text of one shipped script, and
 * Scripts packs it into lua.dad3. The PlaytestRun carries the player's state from start to start,
 * so the order of the runs matters: the first installs the release, and the later ones show
 * whether it still serves. An app with routes can reach the server, while one without them plays
 * the offline player.
 */
using System.Net;
using System.Net.Sockets;
using Grelvo.Platform.Packages;

namespace Grelvo.Tests.App;

/// <summary>
/// Updates that are signed and whole, served by a real web server and installed by a player's updater. A good one runs
/// its own scripts at every later start; a wrong one is on probation until it fails, and from then on the player
/// starts to the lobby, with its map, on the shipped copy, online and offline.
/// </summary>
public sealed class PublishedWrongUpdateTests
{
    /// <summary>
    /// This and the next three name scripts inside lua.dad3, without an extension, as UpdateSite
    /// takes them both to read the shipped text and to replace it.
    /// </summary>
    private const string Lobby = "lua/src/lobby/Lobby";
    private const string Core = "lua/src/lua_core";
    private const string Main = "lua/tessar/System/Main";
    private const string AppLoad = "lua/src/appload";
    /// <summary>
    /// One text for both facts, so a start that opens the lobby without its map does not match.
    /// </summary>
    private const string LobbyShown = "shows Lobby | map True";

    /// <summary>Ten million instructions at each resume, made as its script loads.</summary>
    private const string Spin =
        "local Spin = coroutine.wrap(function() while true do for _ = 1, 1e7 do end coroutine.yield() end end)";
    /// <summary>
    /// Leaves out m_ProgressBar, which the updater's screen has besides the three named here, so
    /// the screen arrives as a readable bundle with a part missing.
    /// </summary>
    private const string ScreenWithoutBar = """
        {"UiRoot": {}, "Label": {}, "GameUpdater": {"m_VersionLabel": ".", "m_ProgressText": ".", "m_PromptTitle": "."}}
        """;

    /// <summary>What each update does, and whether it is good: then its scripts leave "UPDATED" set.</summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "routes", false }, { "script", false }, { "screen", false }, { "texts", false },
        { "bundle-damaged", false }, { "lobby-template", false },
        { "lobby", false }, { "lobby-open", false }, { "lobby-later", false }, { "lobby-hidden", false },
        { "lobby-open-loop", false }, { "lobby-globals", false }, { "lobby-memory", false },
        { "main", false }, { "main-loop", false }, { "appload-loop", false }, { "ticker-loop", false },
        { "core-timer-loop", false }, { "ticker-waits", false },
        { "updater-function", false }, { "updater-again", false },
        { "lobby-timer", true }, { "lobby-tick", true }, { "lobby-design", true },
        { "core-timer", true }, { "core-gc", true }, { "core-coroutine", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryLaterStartReachesTheLobbyOnWhatWorks(string update, bool isGood)
    {
        // Disposal runs in reverse order: the player and the server end before the site whose
        // folder the server serves.
        using var site = new UpdateSite();
        site.Publish("1.0.1", Release(update));
        using var server = new Nginx(site.Folder);
        // The routes need the port, which is known only once the server exists. The offline app is
        // built from the same site without routes, so the two differ in nothing else set here.
        string online = site.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/")), offline = site.App();
        using var player = new PlaytestRun();

        // Even a wrong release must be fetched and still end in the lobby within this one process.
        // UPDATED is shown but not checked here, as only the later starts settle which scripts
        // serve.
        PlaytestRun.Result first = player.Run("update", online, "--show", "UPDATED");
        Assert.True(first.Output.Contains("Version 1.0.1") && first.Output.Contains(LobbyShown), $"{first}");
        // Offline shows that the outcome does not hang on the server. The second online start
        // shows that a release set aside is not taken up again while the server still offers it.
        foreach (string app in (string[])[online, offline, online])
        {
            PlaytestRun.Result later = player.Run("update", app, "--show", "UPDATED");
            string where = $"{update}, {(app == online ? "online" : "offline")}:\n{later}";
            // The version line names what serves: the shipped content while the release is set aside.
            string served = isGood ? "Version 1.0.1" : "Version 1.0.0";
            // For "lobby" this asks for Version 1.0.0 and UPDATED = nil, for "core-gc" Version
            // 1.0.1 and UPDATED = core-gc. Cases that change no script of lua.dad3, such as
            // "routes" or "texts", never set the mark, so for them the version is what tells the
            // two outcomes apart.
            Assert.True(later.Output.Contains(served) && later.Output.Contains(LobbyShown), where);
            Assert.True(later.Output.Contains(isGood ? $"UPDATED = {update}" : "UPDATED = nil"), where);
            // A wrong release is left out, because a start that keeps one set aside says so among
            // its errors.
            if (isGood)
                Assert.True(later.Errors == "", where);
        }
    }

    /// <summary>A release set aside is not tried again, while the updater still fetches and tries the one that mends it.</summary>
    [Fact]
    public void AReleaseSetAsideStaysAsideUntilANewerOneIsInstalled()
    {
        using var site = new UpdateSite();
        site.Publish("1.0.1", Release("lobby"));
        using var server = new Nginx(site.Folder);
        string online = site.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/"));
        using var player = new PlaytestRun();
        // Installs 1.0.1 and lets it fail, so that the next start begins with the release already
        // set aside.
        player.Run("update", online);

        PlaytestRun.Result aside = player.Run("update", online, "--show", "UPDATED");
        Assert.True(aside.Output.Contains("UPDATED = nil") && aside.Errors.Contains("stays set aside"), $"{aside}");

        // The running server serves the same folder, so the player finds 1.0.2 without a restart
        // or a new app. It changes the same lobby script as the broken release, this time with a
        // harmless timer.
        site.Publish("1.0.2", Release("lobby-timer"));
        // This start does the installing; the one after it is judged, since it begins on 1.0.2 and
        // has to be free of errors.
        player.Run("update", online);
        PlaytestRun.Result mended = player.Run("update", online, "--show", "UPDATED");
        Assert.True(mended.Output.Contains("Version 1.0.2") && mended.Output.Contains(LobbyShown)
            && mended.Output.Contains("UPDATED = lobby-timer") && mended.Errors == "", $"{mended}");
    }

    /// <summary>A start that never gets past the updater's screen, as the player gives up on it, is not repeated.</summary>
    [Fact]
    public void AStartKilledOnTheUpdaterScreenIsFollowedByOneThatReachesTheLobby()
    {
        // It takes connections, and never answers: each of the updater's three tries waits 15 s for it.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // Nothing ever accepts: the system completes the connections in the listener's queue, so a
        // client connects and then waits for an answer.
        silent.Start();
        using var site = new UpdateSite();
        // The release changes only the routes. The first start fetches it from nginx by the app's
        // own routes, and once installed it sends the next start's updater to the silent listener.
        site.Publish("1.0.1", ("vers-config.dad3", UpdateSite.VersionPackageWith(
            UpdateSite.RoutesTo($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"))));
        using var server = new Nginx(site.Folder);
        string online = site.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/"));
        using var player = new PlaytestRun();
        Assert.Contains(LobbyShown, player.Run("update", online).Output);

        // KILL cannot be caught, so the process gets no chance to tidy up or record anything.
        // Three tries of 15 s make 45 s, so 20 s ends the start while the updater is still
        // waiting.
        player.Wrapper = ["timeout", "-s", "KILL", "20"];
        PlaytestRun.Result killed = player.Run("update", online);
        // Makes sure that the kill came before the lobby; otherwise the last start would prove
        // nothing about a start cut short.
        Assert.DoesNotContain(LobbyShown, killed.Output);

        // Without the wrapper the last start has all the time it needs. It must reach the lobby
        // and also name the reason, that the killed start did not prove the release.
        player.Wrapper = [];
        PlaytestRun.Result next = player.Run("update", online);
        Assert.True(next.Output.Contains(LobbyShown) && next.Errors.Contains("did not prove it"), $"{next}");
    }

    /// <summary>
    /// Gives the one file that the release changes, by name and content, ready for
    /// UpdateSite.Publish. A name without an arm of its own falls to the last one, which is how
    /// "core-gc" gets its content, so a new case needs its arm as well as its row in Cases.
    /// </summary>
    private static (string File, byte[] Content) Release(string update)
    {
        string lobby = UpdateSite.ShippedText("lua.dad3", Lobby), core = UpdateSite.ShippedText("lua.dad3", Core);
        string appload = UpdateSite.ShippedText("lua.dad3", AppLoad);
        // Mostly put ahead of the script's text, so that it is set even where the script then
        // raises or hangs: a later UPDATED = nil then means that the changed script did not run.
        string mark = $"_G.UPDATED = '{update}'\n";
        // Replace returns the text unchanged when it finds no match, so the quoted function heads
        // must stay as the shipped scripts write them. Were "lobby-open" to miss its place, the
        // lobby would work with the mark set, and the test would fail on UPDATED = lobby-open. In
        // "ticker-waits" the return stands inside "if true", because Lua allows a return only at
        // the end of a block and the ticker's own code follows.
        return update switch
        {
            "routes" => ("vers-config.dad3", UpdateSite.VersionPackageWith("""{"Other": {}}""")),
            "script" => ("vers-config.dad3", UpdateSite.VersionPackageWith(
                script: $"{UpdateSite.ShippedScript}\nif runCount == 1 then error('broken') end")),
            "screen" => ("game_update.bytes", new BundleWriter().AddData("GameUpdater.prefab", ScreenWithoutBar).ToArray()),
            "bundle-damaged" => (UpdateSite.Bundle, [.. new BundleWriter().AddText("Assets/Data/x.txt", "x").ToArray()
                .Take(40), .. new byte[4000]]),
            "lobby-template" => (UpdateSite.Bundle, new BundleWriter().AddData("Assets/Data/addons/frames/Lobby.data",
                """{"Panel": {}, "LuaCSFrame": {"m_addon": "Lobby"}}""").ToArray()),
            "texts" => ("l10n-stable.dad3", UpdateSite.PackageWith("l10n-stable.dad3", store: false,
                ("l10n-stable/en_us/text/lobby", "\u0000\u00ff\tdamaged\nno tab\n"))),
            "updater-function" => ("vers-config.dad3", UpdateSite.VersionPackageWith(
                script: "function onDownloadFinished() return function() end end")),
            "updater-again" => ("vers-config.dad3", UpdateSite.VersionPackageWith(
                script: "function onDownloadFinished() return 1 end")),
            "lobby" => Scripts((Lobby, $"{mark}error('broken')\n{lobby}")),
            "lobby-open" => Scripts((Lobby, mark + lobby.Replace(
                "function _M:OnOpen(result)\n", "function _M:OnOpen(result)\n    error('broken')\n"))),
            "lobby-open-loop" => Scripts((Lobby, mark + lobby.Replace(
                "function _M:OnOpen(result)\n", "function _M:OnOpen(result)\n    while true do end\n"))),
            "lobby-later" => Scripts((Lobby, mark + lobby.Replace("function _M:OnOpen(result)\n",
                "function _M:OnOpen(result)\n    Timer.After(1, function() error('later') end)\n"))),
            "lobby-hidden" => Scripts((Lobby, $"{mark}{lobby}\nfunction _M:Present() end\n")),
            "lobby-globals" => Scripts((Lobby, $"{mark}_G.Timer, _G.Frame = nil, nil\n{lobby}")),
            "lobby-memory" => Scripts((Lobby, $"{mark}local t = {{}} for i = 1, 4e7 do t[i] = i end\n{lobby}")),
            "appload-loop" => Scripts((AppLoad, mark + appload.Replace(
                "function Load()\n", "function Load()\n    while true do end\n"))),
            "ticker-loop" => Scripts((AppLoad, mark + appload.Replace(
                "Talvik.AppLoad_SetTicker(function()\n", "Talvik.AppLoad_SetTicker(function()\n        while true do end\n"))),
            "ticker-waits" => Scripts((AppLoad, mark + appload.Replace(
                "Talvik.AppLoad_SetTicker(function()\n", "Talvik.AppLoad_SetTicker(function()\n        if true then return false end\n"))),
            "main" => Scripts((Main, $"{mark}error('broken')")),
            "main-loop" => Scripts((Main, $"{mark}while true do end")),
            "lobby-timer" => Scripts((Lobby, $"{mark}Timer.After(5, function() end)\n{lobby}")),
            "lobby-tick" => Scripts((Lobby, $"{mark}Talvik.GetUpdateTickCount()\n{lobby}")),
            "lobby-design" => Scripts((Lobby, $"{mark}local STORE_ROWS = Design.Table('store_list')\n{lobby}")),
            "core-timer" => Scripts((Core, $"{core}\nTimer.Every(60, function() end)\n{mark}")),
            "core-timer-loop" => Scripts((Core, $"{core}\n{mark}Timer.After(0.05, function() while true do end end)\n")),
            "core-coroutine" => Scripts((Core, $"{core}\n{Spin}\nTimer.Every(0.5, function() Spin() end)\n{mark}")),
            _ => Scripts((Core, $"{core}\nTalvik.LuaGcSet('trigger', 2000)\n{mark}")),
        };
    }

    /// <summary>
    /// Takes any number of scripts, though each case above changes a single one.
    /// </summary>
    private static (string, byte[]) Scripts(params (string Name, string Text)[] changes) =>
        ("lua.dad3", UpdateSite.PackageWith("lua.dad3", store: false, changes));
}

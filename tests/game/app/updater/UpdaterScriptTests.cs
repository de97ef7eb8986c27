/*
 * Runs the updater on scripts made up for each test, and checks how it treats their answers, their
 * errors and their calls to the v3aux table, along with the screen that the player sees. Run puts
 * a script into an application behind the Lua checks and starts it; the test then steps the game
 * or taps a button, and reads the screen, GameAppLoad and the error log. Many scripts end with
 * Done, whose title "done" tells the test that every check before it held. Tests that wait for a
 * server or a copy do so with RunUntilOutside.
 */
using System.Diagnostics;
using System.Text;
using Grelvo.App;
using Grelvo.Core;
using Grelvo.Platform.Engine;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;
using Grelvo.Tests.Services;

namespace Grelvo.Tests.App;

/// <summary>What the updater promises to any script, and what the player sees around it.</summary>
public class UpdaterScriptTests : UpdaterTest
{
    /// <summary>Parks the run on a task that never ends, so that no answer is due.</summary>
    private const string Done = """
        v3aux.FireProgress("done", -1) v3aux.CreateCommonAsyncTask() do return function() end end
        """;

    [Theory]
    [InlineData(Language.Japanese, "をタップして続行します")]
    [InlineData(Language.ChineseTraditional, "点击开始")]
    public void WithNoServerTheShippedGameWaitsBehindTheScreenForOneTap(Language language, string prompt)
    {
        Device.Language = language;
        Start(AppArchive.DefaultPath).RunUntil("the prompt", () => Game.Find("TapToContinue") != null);
        // The prompt must not time out: after three more seconds the lobby is still not open.
        Game.RunSeconds(3);
        Assert.False(Game.Holds("Frame.Get('Lobby')"));
        Assert.Equal((false, true), (Game.Find("GameUpdater/Loading") != null, Game.Find("ROCKET-02") != null));
        // The first logo stays off in both languages, so Traditional Chinese shows neither of
        // these two.
        Assert.Equal((false, language == Language.Japanese), (Screen.m_LOGO_us!.Active, Screen.m_LOGO_jp!.Active));
        Label text = Game.Find("TapToContinue/TEXT")!.Get<Label>()!;
        Assert.Equal((prompt, true), (text.Text, text.Covers(prompt)));
        // Wraps the function that opens the lobby so that each call is counted first. The counter
        // is a global because the check at the end runs in another chunk.
        Lua("starts = 0 local show = Screens.ShowLobbyAtOnce "
            + "Screens.ShowLobbyAtOnce = function() starts = starts + 1 show() end");

        // Two taps with no frame between them, as from an impatient player; only one may start the
        // game.
        Game.TapWorld(Vector3.Zero);
        Game.TapWorld(Vector3.Zero);
        Game.RunUntil("the lobby", () => Game.Holds("Frame.Get('Lobby')"));
        // Some more frames let a late second start be counted and the change of screens come to
        // its end.
        Game.RunFrames(3);
        Assert.Null(GameUpdater.mInstance);
        Lua("same(starts, 1, Screens.IsChanging(), false)");
    }

    /// <summary>An update brings the screen also to applications that were built before the fonts that it names.</summary>
    [Fact]
    public void TheScreenCarriesTheFallbackFontThatOlderApplicationsLack()
    {
        string builtin = AppArchive.AssetsFolder + BuiltinResources.FileName;
        using PackageReader shipped = PackageReader.Open(AppArchive.DefaultPath)!;
        // FileSlice opens a path, so the bundle is first unpacked from the archive to disk.
        string resources = Path.Join(DataFolder, BuiltinResources.FileName);
        File.WriteAllBytes(resources, shipped.Read(shipped.Find(builtin)!)!);
        var older = new BundleWriter();
        using (FileSlice slice = FileSlice.Open(resources)!)
        {
            foreach (BundleDirectory.Entry entry in BundleDirectory.Read(slice)!.Entries)
            {
                // Everything but the fallback fonts is copied, whatever the case of their path, so
                // the built-in bundle differs from the shipped one in that alone.
                if (!entry.Path.Contains("fonts/fallback", StringComparison.OrdinalIgnoreCase))
                    older.Add(entry.Path, entry.ReadFrom(slice)!);
            }
        }
        var app = new PackageWriter();
        // The built-in bundle is skipped here and added at the end in its reduced form, so the
        // archive holds it just once. The other entries keep their type and their way of storing.
        foreach (PackageEntry entry in shipped.Entries.Where(entry => entry.Name != builtin))
            app.Add(entry.Name, shipped.Read(entry)!, entry.Type, entry.IsStored);
        string path = Path.Join(DataFolder, "older.apk");
        File.WriteAllBytes(path, app.Add(builtin, older.ToArray(), store: true).ToArray());

        Device.Language = Language.Japanese;
        Start(path).RunUntil("the prompt", () => Game.Find("TapToContinue") != null);
        Game.RunSeconds(3);
        Assert.Equal("をタップして続行します", Game.Find("TapToContinue/TEXT")!.Get<Label>()!.Text);
    }

    [Fact]
    public void ASecondRunUnloadsTheGameAndBringsBackItsTimersAndRequests()
    {
        // The first run goes all the way into the game, so that the second has something to
        // unload.
        Update(AppArchive.DefaultPath);
        GameUpdater.PreloadUpdateBundle();
        GameUpdater.Init();
        Game.RunUntil("the second screen", () => GameUpdater.mInstance != null);
        // By the time the second screen stands, the old game must be gone: it no longer counts as
        // started and has no scene.
        Assert.Equal((false, null), (GameGlobal.IsAppStarted, SceneLoad.mScene0));
        Game.PassUpdater();

        // Requests and Lua timers must work again after the second run, so one of each is started
        // and both have to come back.
        using var server = new LoopbackServer(_ => LoopbackServer.Response(200, "hello"));
        bool isAnswered = false;
        HTTPWrapMgr.CreateHTTPRequest(server.Url, null, null, null, (_, _) => isAnswered = true);
        Lua("Timer.AfterFrames(2, function() rang = true end)");
        RunUntilOutside(() => isAnswered && Game.Holds("rang"));
    }

    /// <summary>
    /// A number is cut toward zero before it is judged: 0.7 and -0.9 become 0, which is success,
    /// and 1.9 becomes 1, which runs the script again. Rounding down would turn -0.9 into -1, a
    /// failure. All other numbers fail, as do NaN, infinity, a string that looks like a number, a
    /// table and no answer at all. In the second case runs 1 to 3 answer 1.9 and run 4 answers 0,
    /// hence four runs.
    /// </summary>
    [Theory]
    [InlineData("return 0.7", 1, null)]
    [InlineData("return runs < 4 and 1.9 or 0", 4, null)]
    [InlineData("return 2", 1, "answered 2,")]
    [InlineData("return -1", 1, "answered -1,")]
    [InlineData("return -0.9", 1, null)]
    [InlineData("return 0/0", 1, "answered NaN,")]
    [InlineData("return 1/0", 1, "answered Infinity,")]
    [InlineData("return '0'", 1, "answered \"0\",")]
    [InlineData("return {}", 1, "answered table,")]
    [InlineData("", 1, "answered nil,")]
    [InlineData("onDownloadFinished = nil", 1, "there is no function onDownloadFinished")]
    public void TheLastAnswerDecidesWhatFollowsAndAnyOtherIsAFailure(string answer, int runs, string? failure)
    {
        // The main chunk runs anew each time, but the global runs outlives it and so counts the
        // runs. The last line of the script matters only to the case that removes the function: it
        // does so after the definition, so that nothing is left to call.
        Run($$"""
            runs = (runs or 0) + 1
            v3aux.FireProgress("run " .. runs, 0.46)
            function onDownloadFinished(hasError, text) same(hasError, nil, text, nil) {{answer}} end
            {{(answer.StartsWith("on") ? answer : "")}}
            """);
        // The script's progress fills only the first half of the bar: 0.46 shows as 0.23, and
        // success leaves it at 0.5.
        Assert.Equal(("23%", 0.23f), (Screen.m_ProgressText.Text, Screen.m_ProgressBar.Value));
        // The result is dropped because the failing cases never get to GameAppLoad; they use up
        // the time limit, and the checks below tell the two outcomes apart.
        Game.TryRunUntil(() => GameAppLoad.mInstance != null, 3);
        Assert.Equal(failure is null, GameAppLoad.mInstance != null);
        Assert.Equal(failure is null ? 0.5f : 0.23f, Screen.m_ProgressBar.Value);
        if (failure is null)
        {
            // Success leaves the title of the last run in place, while a failure replaces it with
            // its message.
            Assert.Equal($"run {runs}", Screen.m_PromptTitle.Text);
            return;
        }
        AssertError(failure);
        Assert.Contains(failure, Screen.m_PromptTitle.Text);
    }

    [Fact]
    public void SuccessInAnApplicationThatHasStartedOnlyRemovesTheScreen()
    {
        Run("function onDownloadFinished() return 0 end");
        // Set by hand, this makes the updater believe that a game is already running. The same
        // answer would otherwise create GameAppLoad, as in the successful cases above.
        GameGlobal.IsAppStarted = true;
        RunUntil(() => GameUpdater.mInstance is null, limitSeconds: 1);
        Assert.Null(GameAppLoad.mInstance);
    }

    /// <summary>
    /// One case for each stage at which a script can fail: it is empty, it does not compile, its
    /// main chunk raises, its callback raises, or the function that the callback returned raises.
    /// </summary>
    [Theory]
    [InlineData("", "there is no update script")]
    [InlineData("if", "unexpected symbol")]
    [InlineData("error('boom')", "boom")]
    [InlineData("function onDownloadFinished() error('boom') end", "boom")]
    [InlineData("function onDownloadFinished() return function() error('boom') end end", "boom")]
    public void AFailingScriptIsLoggedAndShown(string script, string error)
    {
        // Run is not used here, since the checks it puts in front would keep the empty script from
        // being empty.
        Start(Site.App(script: _ => script)).RunSeconds(1);
        AssertError(error);
        Assert.Contains(error, Screen.m_PromptTitle.Text);
        Assert.DoesNotContain("traceback", Screen.m_PromptTitle.Text);
        Assert.Null(GameAppLoad.mInstance);
    }

    [Fact]
    public void APlainTaskWaitsForAButton()
    {
        // A plain task has no work of its own and ends when told to. Were onProgress to end it,
        // hasError would not be true and the check would fail, so the end has to come from the
        // button. Done stands inside the callback, where its return hands the updater a function
        // to wait with.
        Run($$"""
            v3aux.CreateCommonAsyncTask()
            function onProgress() v3aux.SetAsyncTaskFinished() end
            function onDialogButtonClick(name) v3aux.SetAsyncTaskError(name) end
            function onDownloadFinished(hasError, text) same(hasError, true, text, "skip") {{Done}} end
            """);
        // A second passes before the tap, so that a task ending by itself would be noticed.
        Game.RunSeconds(1);
        Game.Tap("GameUpdater/Skip");
        RunUntil(() => Screen.m_PromptTitle.Text == "done");
    }

    [Fact]
    public void ADownloadThatAnotherTaskReplacesIsStopped()
    {
        using var silent = new LoopbackServer(_ => null);
        // The click handler is the table's own function, so a tap puts a plain task in the place
        // of the download, which the server leaves waiting.
        Run($"""
            v3aux.StartDownloadFile("{silent.Url}", v3aux.versDir .. "file")
            onDialogButtonClick = v3aux.CreateCommonAsyncTask
            """);
        // The download is kept in a variable because asynTask names its successor after the tap.
        var download = Assert.IsType<HttpTask>(Screen.asynTask);
        Game.Tap("GameUpdater/Skip");
        Assert.Equal((false, true), (download.IsRunning, Screen.asynTask!.IsRunning));
    }

    [Fact]
    public void AFileThatOutgrowsItsCountFailsTheCopy()
    {
        using var copier = new StreamCopyHelper();
        // The copy starts with 2147483646 bytes counted as finished, so two more would make
        // 2147483648, one past the largest int. It has to fail with the count left as it was, not
        // wrap round to a negative one.
        copier.StartCopy(new MemoryStream([1, 2]), Stream.Null, int.MaxValue - 1);
        RunUntilOutside(() => !copier.IsRunning);
        Assert.Equal((true, int.MaxValue - 1), (copier.hasError, copier.countOfFinished));
        AssertError("[StreamCopy]got error, The body goes on past 2147483647 bytes.");
    }

    [Fact]
    public void AnEndlessBodyStopsAtItsSizeOrItsLimit()
    {
        using var server = new LoopbackServer(async (_, client, stop) =>
        {
            // The header claims no length, so only the size or the limit given to the download can
            // stop it. The loop ends when a write fails or is cancelled.
            await client.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray(), stop);
            while (true)
                await client.WriteAsync(new byte[1000], stop);
        });
        // The three cases give a size alone, a limit alone, and both; with both, the size of 7000
        // decides and not the smaller limit. Each call of onDownloadFinished resumes the
        // coroutine, and yielding a function makes the updater wait for the download before it
        // calls again. The file may fall short of the bound by less than 2048 bytes but never pass
        // it: for 5000 it holds 2953 to 5000 bytes.
        Run($$"""
            local file = v3aux.versDir .. "file"
            local limits = { {5000}, {nil, 3000}, {7000, 3000} }
            onDownloadFinished = coroutine.wrap(function()
                for _, limit in ipairs(limits) do
                    v3aux.StartDownloadFile("{{server.Url}}/", file, limit[1], limit[2])
                    local hasError, text = coroutine.yield(function() end)
                    assert(hasError and text:find("^The body goes on past " .. (limit[1] or limit[2])), text)
                    local length = #v3aux.ReadFile(file)
                    assert(length > (limit[1] or limit[2]) - 2048 and length <= (limit[1] or limit[2]), length)
                end
                {{Done}}
            end)
            """);
        // Waiting for any title, and comparing it afterwards, shows a failed check in the script
        // by its message instead of by a timeout.
        RunUntilOutside(() => Screen.m_PromptTitle.Text != "");
        Assert.Equal("done", Screen.m_PromptTitle.Text);
        Assert.All(TakeLog(LogLevel.Error), line => Assert.StartsWith("[StreamCopy]got error, The body goes on", line));
    }

    [Fact]
    public void DownloadsEndAsTheirAnswersSay()
    {
        // Any path but the first two is read as a status number. "/unasked" is not one, and that
        // download must end without a request.
        using var server = new LoopbackServer(request => request.Split(' ')[1] switch
        {
            "/cut" => LoopbackServer.Response(200, "abc", claimedLength: 9),
            "/moved" => Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nLocation: /200\r\nConnection: close\r\n\r\n"),
            string status => LoopbackServer.Response(int.Parse(status[1..]), "new"),
        });
        // The file starts with the three bytes "old", so that a download of size 3 has nothing
        // left to fetch, and one that leaves the file alone can be told from one that replaces it.
        string target = WriteFile("file", "old"u8.ToArray());
        File.CreateSymbolicLink(target + "-linked", target);

        // A device that answers every write as a full disk does.
        using (Process made = Process.Start("mknod", [target + "-on-full-disk", "c", "1", "7"]))
            made.WaitForExit();
        // Opening a pipe to write waits until someone reads it, so the download has to refuse it
        // instead of hanging.
        OddFile.Plant(Path.Join(DataFolder, "pipe"), OddFile.Pipe);
        // Each fetch yields until its download ends, then gives the outcome and what the target
        // now holds, so the order counts: each line starts from the file that the one before left.
        // A refused status keeps the old text, while a body cut short keeps its part, "abc". The
        // size "3" is a string and does not count as a size: although the file has three bytes
        // then, the server is asked.
        Run($$"""
            local url, file = "{{server.Url}}/", v3aux.versDir .. "../file"
            local function fetch(...)
                v3aux.StartDownloadFile(...)
                local hasError, text = coroutine.yield(function() end)
                return (hasError and "error " .. text or "ok") .. "|" .. v3aux.ReadFile(file)
            end
            onDownloadFinished = coroutine.wrap(function()
                same(fetch(url .. "unasked", file, 3), "ok|old")
                same(fetch(url .. "416", file, 9), "ok|old")
                same(fetch(url .. "404", file, 9), "error http error:(NotFound)Status|old")
                same(fetch(url .. "206", file, 9), "error http error:(PartialContent)Status|old")
                same(fetch(url .. "200", file, 9), "ok|new")
                same(fetch(url .. "moved", file), "ok|new")
                same(fetch(url .. "cut", file, 9), "error |abc")
                same(fetch(url .. "416", file, "3"), "ok|")
                assert(fetch("no url", file):find("^error ."))
                assert(fetch(url .. "200", file .. "/below", 9):find("^error ."))
                assert(fetch(url .. "200", file .. "-on-full-disk", 9):find("^error No space left"))
                assert(fetch(url .. "200", file .. "-linked", 9):find("^error a link stands where a file should.*|$"))
                assert(fetch(url .. "200", v3aux.versDir .. "../pipe", 9):find("^error not a file to download into: "))
                {{Done}}
            end)
            """);
        RunUntilOutside(() => Screen.m_PromptTitle.Text != "");
        AssertErrors("[HttpTask]http error:(NotFound)Status : http://127.0.0.1:",
            "[HttpTask]http error:(PartialContent)Status", "[StreamCopy]got error, ");
        // Nine requests: 416, 404, 206, 200, moved, the 200 it leads to, cut, 416 again and the
        // one for the full disk. The bad address, the path below a file, the link and the pipe are
        // turned down without one.
        Assert.Equal(("done", 9), (Screen.m_PromptTitle.Text, server.Requests.Count));
        Assert.False(Path.Exists(target + "-on-full-disk"), "A download that the disk stopped is kept.");
        // The request right after the one for /moved is the redirected one, and it must still
        // carry its range.
        string redirected = server.Requests.SkipWhile(request => !request.StartsWith("GET /moved")).ElementAt(1);
        Assert.Matches("^GET /200 (.|\n)*Range: bytes=0-\n", redirected);
    }

    [Fact]
    public void TheTableAnswersStrictlyAndNeverRaises()
    {
        // Two packages that differ in one byte, and the patch between them. With a and b they make
        // the five files that GetFileList has to find.
        string older = WriteFile("files/old.dad3", new PackageWriter().Add("a", [1]).ToArray());
        string newer = WriteFile("files/new.dad3", new PackageWriter().Add("a", [2]).ToArray());
        using (PackageReader from = PackageReader.Open(older)!, to = PackageReader.Open(newer)!)
            WriteFile("files/patch", PackagePatch.Create(from, to));
        // The byte order mark in front must not show up in what ReadFile returns.
        WriteFile("files/a", [.. Encoding.UTF8.Preamble, .. "é"u8]);
        WriteFile("files/b", "abc"u8.ToArray());

        // The environment looks names up in v3aux first and then among the globals, so the table's
        // functions can be called bare. count tells no result from a nil one: ReadFile of a
        // missing file returns nothing, GetFileMD5 returns one nil. Many calls lack an argument or
        // have one of the wrong type; each must return, since a raised error would keep the script
        // from its "done". The patch works in place, and only on the package that it was made
        // from.
        Run($$"""
            setfenv(1, setmetatable({}, { __index = function(_, name) return v3aux[name] or _G[name] end }))
            local function count(...) return select("#", ...) end
            local at = "{{DataFolder}}/files/"
            local a, b, none = at .. "a", at .. "b", at .. "none"

            same(#GetFileList(at), 5, #GetFileList(none), 0, #GetFileList(), 0)
            same(ReadFile(a), "é", count(ReadFile(none)), 0, count(ReadFile(1)), 0)
            same(GetFileMD5(b), "900150983cd24fb0d6963f7d28e17f72", count(GetFileMD5(none)), 1, GetFileMD5(1), nil)
            same(MoveFile(none, b), false, CopyFile(none, b), false, ReadFile(b), "abc")
            same(CopyFile(b, a), true, MoveFile(a, b), true, GetFileMD5(a), nil, MoveFile(b), false, CopyFile(), false)
            same(ApplyPatch(b, at .. "old.dad3"), false, ApplyPatch(none, b), false)
            same(ApplyPatch(at .. "patch", b), false)
            same(ApplyPatch(at .. "patch", at .. "old.dad3"), true, ApplyPatch(), false)
            same(GetFileMD5(at .. "old.dad3"), GetFileMD5(at .. "new.dad3"))
            DeleteFile(at) DeleteFile(b) same(GetFileMD5(b), nil)

            same(GetConfig("full"), "x", GetConfig("absent"), "", count(GetConfig("empty")), 0)
            same(count(GetConfig("number")), 0, count(GetConfig(1)), 0)
            same(GetVersionCompare("1.10", "1.9"), 2, GetVersionCompare("1.0"), -1, PingByUDPAddr(), false)
            same(GetLocaleText("update.retrying"), "Trying again…", count(GetLocaleText(1)), 0)
            SetVersion("2.0") SetVersion(3) OpenUrl("https://a.example/") OpenUrl() StartDownloadFile(a)
            same(currentVer, "1.0.0", appSign, "Pro", platform, "Android", Talvik, nil)
            assert(GetNetworkType():find("Reachable"))
            print(setmetatable({}, { __tostring = error })) ShowDialog(1) CloseDialog() SetAsyncTaskFinished()
            FireProgress(1, 1) FireProgress("text", "1") {{Done}}
            """, """{"Pro": {"full": "x", "empty": "", "number": 1}}""");

        AssertErrors("getFileMD5 parameters error", "moveFile failed, ", "moveFile parameters error",
            "copyFile parameters error", "applyPatch parameters error", "getConfig parameters error",
            "getVersionCompare parameters error", "setVersion parameters error.", "openUrl parameters error",
            "startDownloadFile parameters error.");
        // The bar is still at 0, so neither the FireProgress calls with wrong types nor the -1 in
        // Done have moved it.
        Assert.Equal(("done", 0f), (Screen.m_PromptTitle.Text, Screen.m_ProgressBar.Value));
        // The wrong calls left no trace: SetVersion(3) did not replace "2.0", and OpenUrl without
        // an address opened nothing.
        Assert.Equal(("2.0", "https://a.example/"), (AssetBundleUri.currentVersion, OpenedUrls.Single().AbsoluteUri));
    }

    [Fact]
    public void ADownloadedBundleBringsItsOwnScriptsAndMayLeaveOutTheExtras()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        // The screen here binds just two kinds of part, a label and a bar, and has no logos or
        // buttons. The assert in the main script holds only if the extra script ran before it and
        // set answer. onDownloadFinished is then the number 0 and not a function, and the start
        // still gets to the lobby.
        WriteUpdate("game_update.bytes", new BundleWriter()
            .AddData("GameUpdater.prefab", """
                {"UiRoot": {}, "Label": {}, "/Bar": {"ProgressBar": {}}, "GameUpdater":
                  {"m_VersionLabel": ".", "m_ProgressText": ".", "m_PromptTitle": ".", "m_ProgressBar": "Bar"}}
                """)
            .AddText("Assets/Data/extraScriptName.txt", "answer = 0")
            .AddText("Assets/Data/updateScript.txt", "onDownloadFinished = assert(answer)").ToArray());
        // The application's own script raises an error, so getting to the lobby shows that the
        // downloaded one ran in its place.
        Start(Site.App(script: _ => "error('not this one')")).RunUntilOpen("Lobby");
        Assert.Null(GameUpdater.mInstance);
    }

    [Fact]
    public void ADownloadedBundleWithoutTheScreenGivesWayToTheShippedOne()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        // The bundle is well formed but empty, so it opens and then has no screen to give.
        WriteUpdate("game_update.bytes", new BundleWriter().ToArray());
        Start(Site.App()).PassUpdater();
        // The fallback is not silent: the missing screen is logged, and so is a line of Probation
        // about the update, yet the game loads without a failure.
        AssertErrors("load update object failed, the shipped one serves.", "[Probation] the update");
        Assert.Null(GameAppLoad.Failure);
    }

    /// <summary>Starts the updater on a script, and goes up to the end of its main chunk.</summary>
    private void Run(string script, string routes = """{"Pro": {}}""")
    {
        // The checks, among them same, are loaded from a long string in front of the script. Its
        // [=[ form lets them contain ]] without ending early.
        Start(Site.App(routes, _ => $"loadstring([=[{LuaTest.Checks}]=])() {script}"));
        RunUntil(() => GameUpdater.mInstance != null);
        // The screen stands before the script has run, so these frames take the main chunk to its
        // end.
        RunFrames();
    }
}

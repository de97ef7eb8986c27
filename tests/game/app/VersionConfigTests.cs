/*
 * Checks the configuration that is read before the game proper starts: routes, texts, the choice
 * of a server, version comparison and the deletion of old downloads. Ship puts a version package
 * into a new application archive, and WriteUpdate lays a downloaded package over it. LoadConfig
 * then reads both and picks the routes for a sign name, after which ChooseServer or PingByUDPAddr
 * can complete them with the host that answered fastest. The tests of routes keep to that order,
 * since each step works on what the one before has left in GameAppVers.
 */
using System.Text;
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Engine;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.App;

public class VersionConfigTests() : ContentTest(startsOnShippedContent: false)
{
    private const string Routes = "update/clicfg";
    private const string English = "update/l10n/en_us/text/update";

    [Theory]
    [InlineData("Pro", Language.Japanese, "new", "Retry")]
    [InlineData("Deredo", Language.ChineseTraditional, "dev", "重试")]
    public void TheDownloadedPackageWinsEntryByEntry(string sign, Language language, string route, string retry)
    {
        Ship((Routes, """{"Pro": {"at": "old"}}"""), (English, "retry\tRetry\nquit\tQuit"),
            ("update/updateScript", "go()"));
        // Only the entries named here are replaced, and "UPDATE" matches "update" whatever the
        // case. The script and the English texts still come from the shipped package.
        WriteUpdate("vers-config.dad3", Package(
            ("UPDATE/clicfg", """{"Pro": {"at": "new"}, "Dev": {"at": "dev"}}"""),
            ("update/l10n/zh_cn/text/update", "retry\t重试")));
        Device.Language = language;

        Assert.True(GameAppVers.LoadConfig(sign));
        // "Deredo" has no entry of its own and gets the routes of "Dev".
        Assert.Equal(route, GameAppVers.mRouteCfg!["at"].AsString);
        Assert.Equal("go()"u8.ToArray(), GameAppVers.UpdateScript);
        // A text is looked up in the device's language, then in English, and at last the key
        // itself is returned. Japanese has no texts here, and the Chinese file lacks "quit", so
        // both fall back to "Quit". The prefix "update." may be left out.
        Assert.Equal([retry, "Quit", "update.none"],
            ((string[])["update.retry", "quit", "update.none"]).Select(GameAppVers.GetLocaleText));
        Assert.Equal(0, PkgFunctions.countOfFileOpened());
    }

    /// <summary>
    /// The word null is valid JSON, yet it is reported like text that cannot be parsed. The last
    /// case parses well but has no entry for "Pro", the sign name used when none is given.
    /// </summary>
    [Theory]
    [InlineData("", "load update config failed.")]
    [InlineData("{", "包内clicfg.txt解析json失败 !!!")]
    [InlineData("null", "包内clicfg.txt解析json失败 !!!")]
    [InlineData("""{"Dev": {}}""", "RouteCfg == null   SignName:Pro")]
    public void BadRoutesStopTheStart(string routes, string error)
    {
        Ship((Routes, routes));
        Assert.False(GameAppVers.LoadConfig());
        AssertError(error);
        Assert.NotNull(GameAppLoad.Failure);
    }

    /// <summary>
    /// -1 means no answer, while 0 is a valid time and the best one. When two are equal the earlier
    /// in the file wins, so b comes before c although its key is the higher. With no answer at all,
    /// OptIP and the routes stay as they were.
    /// </summary>
    [Theory]
    [InlineData(35, 20, 20, "b")]
    [InlineData(-1, 9, 0, "c")]
    [InlineData(-1, -1, -1, null)]
    public void TheFastestServerCompletesTheRoutes(int a, int b, int c, string? host)
    {
        Ship((Routes, """
            {"Pro": {"patch": ":8080/patch/", "share": "HTTP://x/", "terms": "https://y/", "privacy": "", "none": null},
             "Ping": {"3": "a:1", "2": "b:2", "1": "c:3"}}
            """));
        GameAppVers.LoadConfig();
        GameGlobal.OptIP = "unset";

        // The second call must not put the host in front of a route that already has it.
        for (int call = 0; call < 2; call++)
            Assert.Equal(host != null, GameAppVers.ChooseServer(at => at switch { "a:1" => a, "b:2" => b, _ => c }));

        Assert.Equal(host ?? "unset", GameGlobal.OptIP);
        Assert.Equal([host is null ? ":8080/patch/" : $"http://{host}:8080/patch/", "HTTP://x/", "https://y/", ""],
            GameAppVers.mRouteCfg!.Where(route => route.Key != "none").Select(route => route.Value.AsString));
        Assert.Null(GameAppVers.GetRoute("none"));
    }

    /// <summary>The pings that are started within their time are waited for; the others are not started.</summary>
    [Fact]
    public void TheServerChoiceStopsStartingPingsAfterFifteenSeconds()
    {
        string endpoints = string.Join(", ", Enumerable.Range(0, 100).Select(n => $"\"{n}\": \"{n}:1\""));
        Ship((Routes, $$"""{"Pro": {}, "Ping": { {{endpoints}} } }"""));
        GameAppVers.LoadConfig();
        List<string> tried = [];

        Assert.True(GameAppVers.ChooseServer(endpoint =>
        {
            tried.Add(endpoint);
            // Pings start at 0, 7 and 14 s. The third ends at 21 s and its answer still counts,
            // but a fourth would start after the limit of 15 s.
            Time.Advance(TimeSpan.FromSeconds(7));
            return endpoint == "2:1" ? 20 : -1;
        }));
        Assert.Equal(["0:1", "1:1", "2:1"], tried);
        Assert.Equal("2", GameGlobal.OptIP);
        Assert.Contains(TakeLog(LogLevel.Error), line => line.EndsWith("no more servers are tried after 15 s, from 3:1 on"));
    }

    [Fact]
    public void AMalformedEndpointIsNoAnswerAndTheNextOneIsChosen()
    {
        using UdpEcho echo = new("127.0.0.1");
        // One endpoint has a port that is no number and one has no port. Both stand before the
        // good one, so the choice has to get past them.
        Ship((Routes, $$$"""
            {"Pro": {"updates": "/u/"},
             "Ping": {"bad": "127.0.0.1:abc", "none": "127.0.0.1", "good": "{{{echo.Endpoint}}}"}}
            """));
        GameAppVers.LoadConfig();

        Assert.True(GameAppVers.PingByUDPAddr());
        // The port belongs to the ping alone: neither OptIP nor the completed route contains it.
        Assert.Equal(("127.0.0.1", "http://127.0.0.1/u/"), (GameGlobal.OptIP, GameAppVers.GetRoute("updates")));
        AssertError("[ze_rovuduza] not an endpoint : 127.0.0.1:abc");
    }

    /// <summary>
    /// More parts win whatever the numbers, so 9.9 is below 1.2.0. Parts compare as numbers, so 10
    /// is above 9, and that case gives 2, where the second part decides. A part that is no number
    /// does not differ from 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.10", "1.9", 2)]
    [InlineData("1.3", "2.0", -1)]
    [InlineData("9.9", "1.2.0", -1)]
    [InlineData("1.x", "1.0", 0)]
    public void VersionsCompareByTheCountOfPartsAndThenByNumber(string a, string b, int expected) =>
        Assert.Equal(expected, GameAppVers.checkVersionCompare(a, b));

    [Fact]
    public void DownloadsAreDeletedOncePerVersionAndAgainAfterAFailure()
    {
        // A file in the place of the folder "vers" makes the deletion fail. The version must then
        // stay unrecorded, so that the next start tries again.
        string blocker = WriteFile("vers", []);
        Preferences.Set(GameAppVers.mPrefsClientVer, "0.9");
        GameAppVers.CheckFirstRun();
        Assert.Contains("[GameAppVers]delete file error！！！", TakeLog(LogLevel.Error));
        Assert.False(Preferences.Has(GameAppVers.mPrefsAppVer));
        File.Delete(blocker);

        string[] names = ["update/a.bytes", "update/b.dad3", "update/c", "vers/d", "update/sub/e.dad3"];
        string[] files = [.. names.Select(name => WriteFile(name, []))];
        GameAppVers.CheckFirstRun();
        // Only the last file survives: files directly in update and vers are deleted, those in a
        // subfolder are not.
        Assert.Equal(files[^1..], files.Where(File.Exists));
        Assert.False(Preferences.Has(GameAppVers.mPrefsClientVer));

        // The version is recorded by now, so a file that arrives later is left alone.
        WriteFile(names[0], []);
        GameAppVers.CheckFirstRun();
        Assert.True(File.Exists(files[0]));
    }

    private static byte[] Package(params (string Name, string Text)[] entries) => entries
        .Aggregate(new PackageWriter(), (package, entry) => package.Add(entry.Name, Encoding.UTF8.GetBytes(entry.Text)))
        .ToArray();

    /// <summary>
    /// Nests a version package with these entries in a new application archive. The path is set
    /// before Locate is called, and LoadConfig may only follow after that.
    /// </summary>
    private void Ship(params (string Name, string Text)[] entries)
    {
        AppArchive.Path = WriteFile(AppArchive.FileName, new PackageWriter()
            .Add(AppArchive.AssetsFolder + "vers-config.dad3", Package(entries), store: true).ToArray());
        AssetBundleUri.Locate();
    }
}

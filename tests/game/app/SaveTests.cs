using System.Text;
using Grelvo.App;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.App;

public class SaveTests : LuaTest
{
    private const string Main = "cfg/BlockGameSave.db";
    private const string Copy = "cfg/BlockGameSaveTmp.db";
    private const string Preferences = "cfg/UserPref.gd";
    private const string Text = "a\0\"é\n{}";
    private const string WholeText = """{"coins":5}""";
    private const string Whole = """{"LevelSave":"{\"coins\":5}"}""";
    private const string Counted = """{"LevelSave":"{\"coins\":5}","SaveCount":2}""";

    [Theory]
    [InlineData(Main)]
    [InlineData(Copy)]
    public void EitherFileCoversForTheOtherWhereverThatIsCutOff(string damaged)
    {
        // Among the random header bytes are digits, which alone would read as JSON.
        LocalSave.ClickToBlockGameSave(Text);
        byte[] whole = Read(Main);
        Assert.Equal(whole, Read(Copy));
        Assert.DoesNotContain("LevelSave", Encoding.Latin1.GetString(whole));

        byte[][] remains = [.. Enumerable.Range(0, whole.Length).Select(length => whole[..length]), "7"u8.ToArray()];
        foreach (byte[] content in remains)
        {
            WriteFile(damaged, content);
            Assert.Equal(Text, Reload());
        }
        TakeLog(LogLevel.Error);
    }

    /// <summary>
    /// The copy is read first, but one without a text, or with a text that is not JSON as the scripts write it, gives
    /// way to a better main file. Neither being better, the copy wins as before.
    /// </summary>
    [Theory]
    [InlineData("""{"LevelSave": "[\"copy\"]"}""", Whole, "[\"copy\"]")]
    [InlineData("""{"LevelSave": ""}""", Whole, "")]
    [InlineData("""{"LevelSave": 7}""", Whole, Whole)]
    [InlineData("""{"LevelSave": {"a": "b"}}""", Whole, Whole)]
    [InlineData("""{"Other": 7}""", Whole, Whole)]
    [InlineData("{}", Whole, Whole)]
    [InlineData("""{"LevelSave": "{\"coins\":"}""", Whole, Whole)]
    [InlineData("""{"LevelSave": "{\"coins\":1,\"bad\":\"\\ud800\"}"}""", Whole, Whole)]
    [InlineData("""{"LevelSave": "{\"\\udc00\":1}"}""", Whole, Whole)]
    [InlineData("""{"LevelSave": "[\"\\ud83d\\ude00\"]"}""", Whole, "[\"\\ud83d\\ude00\"]")]
    [InlineData("neither", Whole, Whole)]
    [InlineData("""{"LevelSave": "plain words"}""", """{"LevelSave": "other words"}""", "plain words")]
    [InlineData("""{"LevelSave": "plain words"}""", """{"Other": 7}""", "plain words")]
    [InlineData("""{"Other": 7}""", """{"LevelSave": "plain words"}""", "plain words")]
    [InlineData("""{"LevelSave": 7}""", null, "")]
    [InlineData("""{"LevelSave": "\ud800"}""", null, "")]
    // A whole save written later wins, and the copy when neither is later, or neither count is one.
    [InlineData("""{"LevelSave": "[\"copy\"]", "SaveCount": 1}""", Counted, WholeText)]
    [InlineData("""{"LevelSave": "[\"copy\"]"}""", Counted, WholeText)]
    [InlineData("""{"LevelSave": "[\"copy\"]", "SaveCount": 9}""", Counted, "[\"copy\"]")]
    [InlineData("""{"LevelSave": "[\"copy\"]", "SaveCount": 2}""", Counted, "[\"copy\"]")]
    [InlineData("""{"LevelSave": "[\"copy\"]"}""", """{"LevelSave": "1", "SaveCount": "2"}""", "[\"copy\"]")]
    [InlineData("""{"LevelSave": "[\"copy\"]"}""", """{"LevelSave": "1", "SaveCount": 2.5}""", "[\"copy\"]")]
    [InlineData("""{"LevelSave": "[\"copy\"]"}""", """{"LevelSave": "1", "SaveCount": -2}""", "[\"copy\"]")]
    [InlineData("""{"LevelSave": "[\"copy\"]"}""", """{"LevelSave": "1", "SaveCount": 1e99}""", "[\"copy\"]")]
    [InlineData("""{"LevelSave": "{\"coins\":", "SaveCount": 1}""", Counted, WholeText)]
    [InlineData("""{"LevelSave": "[\"copy\"]", "SaveCount": 1}""", """{"LevelSave": 7, "SaveCount": 9}""", "[\"copy\"]")]
    public void TheCopyIsReadFirstAndMayBePlain(string copy, string? main, string expected)
    {
        if (main != null)
            WriteFile(Main, Encoding.UTF8.GetBytes(main));
        WriteFile(Copy, Encoding.UTF8.GetBytes(copy));
        Assert.Equal(expected == Whole ? WholeText : expected, Reload());
        // A record that is not JSON is an error; a member that is not a text only makes its copy give way.
        string[] errors = TakeLog(LogLevel.Error);
        if (copy != "neither")
            Assert.Empty(errors);
        TakeLog(LogLevel.Warning);
    }

    /// <summary>One error, with the failure's own text and not its type or stack.</summary>
    private void AssertFailureText(string prefix)
    {
        string line = Assert.Single(TakeLog(LogLevel.Error));
        Assert.StartsWith(prefix, line);
        Assert.DoesNotContain("\n", line);
        Assert.DoesNotContain("Exception", line);
    }

    public static TheoryData<string, string> OddFiles()
    {
        var cases = new TheoryData<string, string>();
        foreach (string kind in OddFile.Kinds)
        {
            cases.Add(kind, Main);
            cases.Add(kind, Copy);
        }
        return cases;
    }

    /// <summary>Such a copy once ran the memory out, or hung the game, before the main file was read.</summary>
    [Theory]
    [MemberData(nameof(OddFiles))]
    public void AFileThatCannotBeReadIsLoggedAndCoveredForByTheOther(string kind, string odd)
    {
        LocalSave.ClickToBlockGameSave(Text);
        OddFile.Plant(Path.Join(DataFolder, odd), kind);
        Assert.Equal(Text, OddFile.WithinSeconds(Reload));
        Assert.All(TakeLog(LogLevel.Error), line => Assert.Matches($"ReadJson error : .*{odd}", line));

        // The next save puts a whole file in its place, where a file may stand, and is kept by the other where not.
        Assert.True(OddFile.WithinSeconds(() => LocalSave.ClickToBlockGameSave("next")));
        TakeLog(LogLevel.Error);
        Assert.Equal("next", OddFile.WithinSeconds(Reload));
        TakeLog(LogLevel.Error);
    }

    /// <summary>
    /// A file that cannot be written keeps its old bytes, and the other is written all the same: with the main file
    /// blocked, the copy was never tried and every save of the run was lost. The next start takes the newer save,
    /// also from a game started since, and the copy when it is the one left behind.
    /// </summary>
    [Theory]
    [InlineData(Main)]
    [InlineData(Copy)]
    [InlineData(Main, Copy)]
    public void AWriteThatFailsLeavesItsFileWholeAndTheOtherIsWrittenAllTheSame(params string[] blocked)
    {
        LocalSave.ClickToBlockGameSave("old");
        BlockGameSave.OnGameStart();
        var before = new[] { Main, Copy, Preferences }.ToDictionary(file => file, Read);
        foreach (string file in (string[])[.. blocked, Preferences])
            Directory.CreateDirectory(Path.Join(DataFolder, file + AtomicFile.SiblingSuffix));

        // The player is told as well, which the window does once.
        List<string> reported = [];
        void Report(string path) => reported.Add(Path.GetRelativePath(DataFolder, path));
        DataFile.WriteFailed += Report;
        var restarted = new BlockGameSave();
        restarted.Read();
        restarted.mJsonGameSave = "new";
        bool isSaved = restarted.Flush();
        BlockGameSave.SaveUserPref(new UserPref { BaseCoefficient = 1 });
        DataFile.WriteFailed -= Report;

        bool isBothBlocked = blocked.Length == 2;
        Assert.Equal(!isBothBlocked, isSaved);
        Assert.Equal([isBothBlocked ? Main : blocked[0], Preferences], reported);
        AssertFailureText("BriselSave error : ");
        Assert.Equal("new", restarted.mJsonGameSave);
        Assert.Equal(before[Preferences], Read(Preferences));
        foreach (string file in (string[])[Main, Copy])
            Assert.Equal(blocked.Contains(file), Read(file).SequenceEqual(before[file]));
        Assert.Equal(isBothBlocked ? "old" : "new", Reload());

        // Once the way is clear, the next save makes both whole again, even with nothing changed.
        foreach (string file in blocked)
            Directory.Delete(Path.Join(DataFolder, file + AtomicFile.SiblingSuffix));
        Assert.True(restarted.Flush());
        Assert.Equal(Read(Main), Read(Copy));
        Assert.Equal("new", Reload());
    }

    [Fact]
    public void ASaveThatChangesNothingIsNotWrittenAgainUnlessAFileHasChanged()
    {
        Assert.True(LocalSave.ClickToBlockGameSave(Text));
        DateTime written = WrittenAt(Main);
        Assert.True(LocalSave.ClickToBlockGameSave(Text));
        Assert.Equal(written, WrittenAt(Main));

        // Whatever happened to a file since, the next save makes both whole again.
        Action[] mishaps =
        [
            () => WriteFile(Copy, [7]),
            () => File.Delete(Path.Join(DataFolder, Main)),
            () => Directory.Delete(Path.Join(DataFolder, "cfg"), recursive: true),
            // Bytes of the same length with the time put back, as a restore leaves them or as a second writer does
            // within the tick of a coarse clock: neither time nor length tells them apart.
            () => Respell(Main, Copy),
            () => Respell(Copy),
        ];
        foreach (Action mishap in mishaps)
        {
            mishap();
            Assert.True(LocalSave.ClickToBlockGameSave(Text));
            Assert.Equal(Read(Main), Read(Copy));
            Assert.Equal(Text, Reload());
        }

        Assert.True(LocalSave.ClickToBlockGameSave("changed"));
        Assert.Equal("changed", Reload());
    }

    [Fact]
    public void ScriptsUploadAndDownloadTheRecord()
    {
        Lua("""
            same(select("#", LocalSave.GetBlockGameSave()), 1, LocalSave.GetBlockGameSave(), false)
            same(LocalSave.GetUpLoadStream(), '{"LevelSave":""}')
            LocalSave.SetGameSaveToJson("mine")
            same(LocalSave.SyncLoadDataStream('{"LevelSave":"theirs"}'), true, LocalSave.SyncLoadDataStream("{}"), true)
            same(LocalSave.SyncLoadDataStream(""), false, LocalSave.SyncLoadDataStream("{"), false)
            same(select(2, LocalSave.GetBlockGameSave()), "theirs")
            """);
        AssertFailureText("Sync, BriselSave error : ");
        Assert.Equal("mine", Reload());
    }

    [Fact]
    public void UserPreferencesAreCreatedAtTheFirstSceneAndReadBack()
    {
        LocalSave.OnBeginScene();
        UserPref created = BlockGameSave.mCurrentUserPref!;
        Assert.Matches("^[0-9a-f]{32}$", created.LastSaveDataGuid);
        Assert.Equal(Clock.UtcNow.AddHours(-2), created.LastShopChestAdWatchedTime.ToUniversalTime());
        Assert.Equal(created, BlockGameSave.GetUserPref());

        var changed = new UserPref
        {
            WatchRewardedAdLastTimeForPresent = new DateTime(2031, 1, 1),
            LastDisplayDayForPresentPopup = new DateTime(2032, 1, 1),
            LastRewardAdWatchedTimePiggyBank = new DateTime(2033, 1, 1),
            BaseCoefficient = -4,
            Counter_TotalGameStart = 5,
            TutorialIsPlayed = false,
        };
        BlockGameSave.SaveUserPref(changed);
        Assert.Equal(changed, BlockGameSave.GetUserPref());

        byte[] whole = Read(Preferences);
        foreach (byte[] damaged in (byte[][])[[], whole[..^1], whole[1..]])
        {
            WriteFile(Preferences, damaged);
            Assert.Null(BlockGameSave.GetUserPref());
        }
    }

    private static string Reload()
    {
        var save = new BlockGameSave();
        save.Read();
        return save.mJsonGameSave;
    }

    private byte[] Read(string file) => File.ReadAllBytes(Path.Join(DataFolder, file));

    private DateTime WrittenAt(string file) => File.GetLastWriteTimeUtc(Path.Join(DataFolder, file));

    private void Respell(params string[] files)
    {
        foreach (string file in files)
        {
            DateTime written = WrittenAt(file);
            byte[] other = Read(file);
            other[^1] ^= 1;
            WriteFile(file, other);
            File.SetLastWriteTimeUtc(Path.Join(DataFolder, file), written);
        }
    }
}

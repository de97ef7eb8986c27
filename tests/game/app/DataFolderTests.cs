using System.Diagnostics;

namespace Grelvo.Tests.App;

/// <summary>
/// The data folder as the game finds it at a start: in use, or with anything in place of its files. What the game
/// logs of those it passes over is held where each is read.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private const int CoinsKept = 4321;

    // Every file that a start reads from the data folder, writes beside or appends to.
    private static readonly string[] sFiles =
    [
        "cfg/BlockGameSaveTmp.db", "cfg/BlockGameSave.db.writing", "cfg/UserPref.gd", "cfg/JsonGameConfig.db",
        "cfg/l10n.db", "preferences.json", "services/store.json", "bill/11001", "update/odd.dad3",
        "res/lua/src/appload.bytes", "gh/GMTool.json", "services/social.jsonl", "services/analytics.jsonl",
        "probation.json", "preferences.json.writing", "vers/1.0.0.0/odd.bytes",
    ];

    private const string ReachLobby = """
        Task.Run(function()
            Task.WaitUntil(function() return Frame.Get("Lobby") and not Screens.IsChanging() end)
            Talvik.Log("in the lobby with " .. Progress.Coins() - Design.StartCoins())
        end)
        """;

    private readonly PlaytestRun mRun = new();

    public void Dispose() => mRun.Dispose();

    [Theory]
    [MemberData(nameof(OddFile.All), MemberType = typeof(OddFile))]
    public void AGameStartsAndKeepsItsSaveWhateverStandsInPlaceOfItsFiles(string kind)
    {
        mRun.Lua($"Progress.AddCoins({CoinsKept})").AssertPassed();
        foreach (string file in sFiles)
            OddFile.Plant(Path.Join(mRun.DataFolder, file), kind);

        PlaytestRun.Result started = mRun.Lua($"""
            same(Progress.Coins(), Design.StartCoins() + {CoinsKept})
            Progress.AddCoins(1)
            {ReachLobby}
            """, "--seconds", "8");
        Assert.True(started.Output.Contains($"in the lobby with {CoinsKept + 1}"), $"{started}");
        PlaytestRun.Result next = mRun.Lua($"Talvik.Log('coins ' .. Progress.Coins() - Design.StartCoins())");
        Assert.True(next.ExitCode == 0, next.Errors);

        // A folder in the place of a write's sibling fails the write, as a full disk would.
        Assert.Contains($"coins {(kind == OddFile.Folder ? CoinsKept : CoinsKept + 1)}", next.Output);
    }

    /// <summary>
    /// Links where the game appends, where it empties a folder at every start, and where the purchase journal deletes
    /// what it cannot read: the game starts, and all that they lead to keeps its bytes.
    /// </summary>
    [Fact]
    public void NothingOutsideTheFolderIsWrittenOrDeletedThroughALinkInIt()
    {
        mRun.Lua($"Progress.AddCoins({CoinsKept})").AssertPassed();
        string outside = Path.Join(Path.GetDirectoryName(mRun.DataFolder)!, "outside");
        (string Name, string Text)[] planted =
        [
            ("victim.txt", "the player's own\n"), ("versions/1.0.0.0/kept.txt", "a release"),
            ("versions/notes.txt", "notes"), ("journal/stranger", "not a record"),
        ];
        foreach ((string name, string text) in planted)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Join(outside, name))!);
            File.WriteAllText(Path.Join(outside, name), text);
        }
        Dictionary<string, byte[]> before = Snapshot(outside);
        (string Link, string Target)[] links =
        [
            ("services/social.jsonl", "victim.txt"), ("services/analytics.jsonl", "victim.txt"),
            ("vers", "versions"), ("bill", "journal"),
        ];
        foreach ((string link, string target) in links)
        {
            string path = Path.Join(mRun.DataFolder, link);
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            File.Delete(path);
            File.CreateSymbolicLink(path, Path.Join(outside, target));
        }

        for (int start = 0; start < 2; start++)
        {
            PlaytestRun.Result started = mRun.Lua(ReachLobby, "--seconds", "8");
            Assert.True(started.Output.Contains($"in the lobby with {CoinsKept}"), $"{started}");
        }
        Assert.Equal(before, Snapshot(outside));
    }

    /// <summary>
    /// Links that lead within the folder are not gone through either: the game empties the folders of downloads, and
    /// through such a link that would reach the saved game. The game starts, and the progress before them stays.
    /// </summary>
    [Theory]
    [InlineData("cfg", "cfg-real")]
    [InlineData("vers", ".")]
    [InlineData("update", ".")]
    public void ALinkWithinTheFolderLosesNoProgress(string link, string target)
    {
        mRun.Lua($"Progress.AddCoins({CoinsKept})").AssertPassed();
        string path = Path.Join(mRun.DataFolder, link);
        if (target != ".")
            Directory.Move(path, Path.Join(mRun.DataFolder, target));
        else if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
        Directory.CreateSymbolicLink(path, target);

        for (int start = 0; start < 2; start++)
        {
            PlaytestRun.Result started = mRun.Lua(ReachLobby, "--seconds", "8");
            Assert.True(started.Output.Contains($"in the lobby with {CoinsKept}"), $"{started}");
        }
    }

    /// <summary>
    /// A save larger than its reader takes fails and is taken back: the next start has all but that change. The quotes
    /// make a save text under the limit whose record, which escapes each of them once more, is over it.
    /// </summary>
    [Theory]
    [InlineData("string.rep('x', 17 * 1024 * 1024)")]
    [InlineData("string.rep('\"', 5 * 1024 * 1024)")]
    public void ASaveTooLargeToBeReadAgainFailsAndKeepsTheOldOne(string blob)
    {
        mRun.Lua("Progress.Set('mark', 'earlier')").AssertPassed();

        // The refused value is taken back at once, so the changes after it in the same run are saved.
        PlaytestRun.Result oversized = mRun.Lua($$"""
            local taken, problem = pcall(Progress.Set, 'blob', {{blob}})
            assert(not taken and problem:find('limit of 16777216 bytes', 1, true), tostring(problem))
            same(Progress.Get('blob', 'none'), 'none')
            Progress.AddCoins(5)
            Progress.Set('mark', 'later')
            """);
        Assert.Equal(0, oversized.ExitCode);
        Assert.Contains("limit of 16777216 bytes", oversized.Errors);

        mRun.Lua("""
            same(Progress.Get('mark', 'no'), 'later')
            same(Progress.Get('blob', 'none'), 'none')
            same(Progress.Coins(), Design.StartCoins() + 5)
            """).AssertPassed();
    }

    [Fact]
    public void ASecondGameOnTheFolderEndsWithoutWritingAndThePurchaseOfTheFirstIsKept()
    {
        using Process first = mRun.StartLua("""
            Task.Run(function()
                Task.WaitUntil(function() return Frame.Get("Lobby") and not Screens.IsChanging() end)
                Talvik.BuyItem("11001")
                Task.WaitUntil(function() return Frame.Get("Reward") end)
                Talvik.Log("bought")
                while true do end
            end)
            """, "--seconds", "60");
        using var watchdog = new Timer(_ => first.Kill(), null, PlaytestRun.Patience, Timeout.InfiniteTimeSpan);
        try
        {
            string? line;
            do
                line = first.StandardOutput.ReadLine();
            while (line != null && !line.EndsWith("bought", StringComparison.Ordinal));
            if (line == null)
                Assert.Fail(first.StandardError.ReadToEnd());
            Dictionary<string, byte[]> before = Snapshot();

            PlaytestRun.Result second = mRun.Lua("Progress.AddCoins(1)");
            Assert.Equal(1, second.ExitCode);
            Assert.Contains($"another game is using {mRun.DataFolder}", second.Errors);
            Assert.Equal(before, Snapshot());
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        mRun.Lua("same(Progress.Coins(), Design.StartCoins() + 200)").AssertPassed();
    }

    /// <summary>Restored by another user, say, so that this one may replace the files but not read them.</summary>
    [Fact]
    public void ASaveThatMayNotBeReadIsNotWrittenOverByANewGame()
    {
        mRun.Lua($"Progress.AddCoins({CoinsKept})").AssertPassed();
        string[] saves = [.. from name in (string[])["BlockGameSave.db", "BlockGameSaveTmp.db"]
                             select Path.Join(mRun.DataFolder, "cfg", name)];
        if (Environment.UserName == "root")
        {
            // The superuser reads any file, so the game runs as nobody, in folders that anyone may write.
            string home = Path.GetDirectoryName(mRun.DataFolder)!;
            ChangeMode("-R", "a+rwX", home);
            mRun.Environment["HOME"] = home;
            mRun.Wrapper = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];
        }
        ChangeMode(["a-rw", .. saves]);

        PlaytestRun.Result withheld = mRun.Lua("Progress.AddCoins(1)");
        Assert.Contains("the saved game was never read whole", withheld.Errors);

        mRun.Wrapper = [];
        ChangeMode(["u+rw", .. saves]);
        mRun.Lua($"same(Progress.Coins(), Design.StartCoins() + {CoinsKept})").AssertPassed();
    }

    private static void ChangeMode(params string[] arguments)
    {
        using Process changing = Process.Start("chmod", arguments);
        changing.WaitForExit();
        Assert.Equal(0, changing.ExitCode);
    }

    /// <summary>Every file but the lock, which the runtime's reader does not open while another holds it.</summary>
    private Dictionary<string, byte[]> Snapshot() => Snapshot(mRun.DataFolder);

    private static Dictionary<string, byte[]> Snapshot(string folder) => Directory
        .EnumerateFiles(folder, "*", SearchOption.AllDirectories)
        .Where(path => Path.GetFileName(path) != ".lock")
        .ToDictionary(path => path, File.ReadAllBytes);
}

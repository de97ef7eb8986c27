using System.Text.Json.Nodes;
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.App;

/// <summary>
/// A release set aside takes back what it did to the saved game, and keeps what the player bought meanwhile: the
/// progress that the shipped scripts show after the rollback is the player's, with each purchase in it once.
/// </summary>
public sealed class RollbackTests : UpdaterTest
{
    private const string Lobby = "lua/src/lobby/Lobby";
    private const string Progress = "lua/tessar/Kit/Progress";
    private const string OnOpen = "function _M:OnOpen(result)\n";

    /// <summary>The player's progress before the release: coins, levels, stars and items.</summary>
    public const string PlayersSave = """
        {"coins": 4331, "lastWon": 7, "stars": {"1": 3, "2": 2, "7": 1}, "items": {"21004": 9}, "values": {"orders": []}}
        """;

    /// <summary>What the player has after a rollback: the save above, and once the goods of 11008.</summary>
    public const string PlayersProgress = "Progress.Coins() == 4331 + 700 and Progress.HighestLevel() == 8 " +
        "and Progress.TotalStars() == 6 and Progress.ItemCount(Item.HAMMER) == 9 + 2";

    /// <summary>Buys in its lobby, and keeps the coins under wallet.gold in place of coins.</summary>
    public const string Buys = "    Timer.After(0.5, function() Talvik.BuyItem('11008') end)\n";

    /// <summary>Raises 3 s after its lobby opens, well after its purchase has been granted and saved.</summary>
    public const string FailsLater = "    Timer.After(3, function() error('later') end)\n";

    private static readonly string[] sSaveFiles = ["cfg/BlockGameSave.db", "cfg/BlockGameSaveTmp.db"];

    /// <summary>
    /// A release whose scripts keep the coins in a new shape, and save it as its lobby opens, with more in its lobby.
    /// </summary>
    public static byte[] WalletRelease(string lobbyOpens)
    {
        string progress = UpdateSite.ShippedText("lua.dad3", Progress)
            .Replace("coins = count(saved.coins, Design.StartCoins()),",
                "coins = count(tableOr(saved.wallet).gold or saved.coins, Design.StartCoins()),")
            .Replace("return LocalSave.SetGameSaveToJson(json.encode(current()))", """
                local shaped = {}
                    for key, value in pairs(current()) do shaped[key] = value end
                    shaped.wallet, shaped.coins = { gold = shaped.coins }, nil
                    return LocalSave.SetGameSaveToJson(json.encode(shaped))
                """);
        string lobby = UpdateSite.ShippedText("lua.dad3", Lobby)
            .Replace(OnOpen, OnOpen + "    Progress.AddCoins(0)\n" + lobbyOpens);
        Assert.Contains("shaped.wallet", progress);
        return UpdateSite.PackageWith("lua.dad3", store: false, (Progress, progress), (Lobby, lobby));
    }

    /// <summary>
    /// Set aside in the start that runs it: the shipped scripts that serve next show the player's progress, with the
    /// purchase made on the release in it once, and the files hold it so.
    /// </summary>
    [Fact]
    public void ARollbackKeepsTheProgressThatThePlayerHadAndWhatTheyBought()
    {
        StartOnWalletRelease(Buys + FailsLater);
        Assert.Contains("wallet", Saved());
        Game.RunSeconds(Probation.ProvingSeconds);
        Assert.True(Probation.IsSetAside);
        Game.RunUntilOpen("Lobby");
        AssertPlayersProgress();
        Assert.False(Directory.Exists(Path.Join(DataFolder, "cfg/rollback")));
        Assert.DoesNotContain("wallet", SavedOnDisk());
        TakeLog(LogLevel.Error);
    }

    /// <summary>
    /// Where the snapshot cannot be written, the release still runs, but may neither save nor delete a purchase record:
    /// the files stay as they were, and the shipped scripts grant the purchase once the release is set aside.
    /// </summary>
    [Fact]
    public void ATrialWhoseSaveCannotBeKeptChangesNoFile()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteSave(PlayersSave);
        WriteFile("cfg/rollback", [1]);
        Dictionary<string, byte[]> before = SaveFiles();
        WriteUpdate("lua.dad3", WalletRelease(Buys + FailsLater));

        Update(Site.App());
        Game.RunSeconds(2);
        Assert.True(Probation.IsOnTrial);
        Assert.Equal(before, SaveFiles());
        Assert.Single(Directory.GetFiles(Path.Join(DataFolder, "bill")));

        Game.RunSeconds(Probation.ProvingSeconds);
        Game.RunUntilOpen("Lobby");
        AssertPlayersProgress();
        TakeLog(LogLevel.Error);
    }

    /// <summary>
    /// A rollback that can write neither file keeps the snapshot for the next start's try, and meanwhile the shipped
    /// scripts show the player's progress; what they sell the player once the disk has room again is not lost when the
    /// next try puts the snapshot back: its record goes back into the journal, to be granted again into it.
    /// </summary>
    [Fact]
    public void ASnapshotThatCannotBePutBackStaysForTheNextTry()
    {
        StartOnWalletRelease(FailsLater);

        string[] blocked = [.. sSaveFiles.Select(file => Path.Join(DataFolder, file + AtomicFile.SiblingSuffix))];
        foreach (string folder in blocked)
            Directory.CreateDirectory(folder);
        Game.RunSeconds(Probation.ProvingSeconds);
        Game.RunUntilOpen("Lobby");
        Assert.True(Probation.IsSetAside && Directory.Exists(Path.Join(DataFolder, "cfg/rollback")));
        Assert.True(Game.Holds("Progress.Coins() == 4331 and Progress.HighestLevel() == 8"), Saved());

        // The disk has room again, and the shipped scripts save what they sell.
        foreach (string folder in blocked)
            Directory.Delete(folder);
        Game.Lua("Talvik.BuyItem('11008')");
        Assert.True(Game.TryRunUntil(() => Game.Holds("Progress.Coins() == 4331 + 700"), 5), Saved());
        Assert.Empty(Directory.GetFiles(Path.Join(DataFolder, "bill")));

        SaveSnapshot.PutBack();
        Assert.False(Directory.Exists(Path.Join(DataFolder, "cfg/rollback")));
        Assert.Equal(PlayersSave, SavedOnDisk());
        Assert.Single(Directory.GetFiles(Path.Join(DataFolder, "bill")));
        TakeLog(LogLevel.Error);
    }

    /// <summary>
    /// A rollback that can write only one of the two files: the one it wrote wins over the release's saves in the other,
    /// in this start and at the next.
    /// </summary>
    [Theory]
    [InlineData("cfg/BlockGameSave.db")]
    [InlineData("cfg/BlockGameSaveTmp.db")]
    public void ARollbackThatWritesOneFileOutweighsTheReleasesSaves(string blocked)
    {
        StartOnWalletRelease(Buys + FailsLater);

        // Something in the place where the file is written first, so that the release's save stays in it.
        Directory.CreateDirectory(Path.Join(DataFolder, blocked + AtomicFile.SiblingSuffix));
        Game.RunSeconds(Probation.ProvingSeconds);
        Assert.True(Probation.IsSetAside);
        Game.RunUntilOpen("Lobby");
        AssertPlayersProgress();


        // What a new start reads: the newer of the two files.
        var start = new BlockGameSave();
        start.Read();
        Assert.Equal(4331 + 700, JsonNode.Parse(start.mJsonGameSave)!["coins"]!.GetValue<int>());
        TakeLog(LogLevel.Error);
    }

    /// <summary>
    /// Whatever lies where the snapshot goes, a link to a folder outside or a pipe, the rollback gives the player's
    /// progress back, without a hang, and leaves what lies outside as it was.
    /// </summary>
    [Theory]
    [InlineData("cfg/rollback", "link")]
    [InlineData("cfg/rollback", OddFile.Pipe)]
    [InlineData("cfg/rollback/snapshot.json", OddFile.Pipe)]
    [InlineData("cfg/rollback/snapshot.json", OddFile.Endless)]
    [InlineData("cfg/rollback/snapshot.json", OddFile.Sparse)]
    [InlineData("cfg/rollback/bill", OddFile.Endless)]
    public void WhatLiesWhereTheSnapshotGoesDoesNotStopTheRollback(string place, string odd)
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteSave(PlayersSave);
        string outside = Directory.CreateTempSubdirectory().FullName, kept = Path.Join(outside, "snapshot.json");
        File.WriteAllText(kept, "{}");
        string path = Path.Join(DataFolder, place);
        if (odd == "link")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.CreateSymbolicLink(path, outside);
        }
        else
            OddFile.Plant(path, odd);
        WriteUpdate("lua.dad3", WalletRelease(Buys + FailsLater));

        AssertATrialThatFailsGivesThePlayersProgressBack();
        Assert.Equal("{}", File.ReadAllText(kept));
        Assert.Single(Directory.GetFiles(outside));
        Directory.Delete(outside, recursive: true);
        TakeLog(LogLevel.Error);
    }

    /// <summary>
    /// A rollback killed as it removes its snapshot may leave the record with one of the files that it names gone. That
    /// is no snapshot: the next trial takes its own, and setting it aside gives the player's progress back, not the
    /// release's save nor the older one that the leftover holds.
    /// </summary>
    [Fact]
    public void ASnapshotLeftHalfRemovedGivesWayToTheNextTrials()
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteSave(PlayersSave);
        WriteFile("cfg/rollback/snapshot.json",
            """{"base": "", "files": ["BlockGameSave.db", "BlockGameSaveTmp.db"]}"""u8.ToArray());
        WriteFile("cfg/rollback/BlockGameSaveTmp.db", RecordOf("""{"coins": 100}"""));
        WriteUpdate("lua.dad3", WalletRelease(Buys + FailsLater));

        AssertATrialThatFailsGivesThePlayersProgressBack();
        Assert.DoesNotContain(TakeLog(LogLevel.Error), line => line.Contains("cannot be put back"));
    }

    /// <summary>
    /// A release that proves itself where the disk refuses its proof (probation.json cannot be written) was set aside at
    /// the next start, as one that never proved itself is, for what the disk did. The record goes instead: the next start
    /// tries the release again, and the progress made on it stays, while a rollback of that try still gives back the
    /// progress from before the release.
    /// </summary>
    [Fact]
    public void AProofThatTheDiskRefusesDoesNotSetTheReleaseAside()
    {
        StartOnWalletRelease(Buys);
        Assert.Contains("wallet", Saved());

        string blocker = Path.Join(DataFolder, "probation.json" + AtomicFile.SiblingSuffix);
        Directory.CreateDirectory(blocker);
        Game.RunSeconds(Probation.ProvingSeconds);
        Quit();
        TakeLog(LogLevel.Error);

        // The next start reads the record as the disk holds it, which still takes no write of it. Its trial keeps the
        // save from before the release for a rollback, not the release's, whose coins the shipped scripts cannot read.
        Probation.Reset();
        Assert.True(Probation.IsOnTrial);
        Assert.Contains("wallet", SavedOnDisk());
        Assert.Equal(PlayersSave, SavedOnDisk("cfg/rollback/BlockGameSave.db"));
        Directory.Delete(blocker);
        TakeLog(LogLevel.Error);
    }

    /// <summary>
    /// A start killed before its proof reached the disk: the next start finds the trial unproven and sets the release
    /// aside, and its snapshot must still be there to give the player's progress back, with the purchase made on it to
    /// grant again.
    /// </summary>
    [Fact]
    public void AProofCutOffByAKillKeepsTheSnapshot()
    {
        StartOnWalletRelease(Buys);
        Assert.Contains("wallet", Saved());

        Probation.Reset();
        Assert.True(Probation.IsSetAside);
        Assert.Equal(PlayersSave, SavedOnDisk());
        Assert.Single(Directory.GetFiles(Path.Join(DataFolder, "bill")));
        TakeLog(LogLevel.Error);
    }

    /// <summary>Starts on the wallet release over the player's save, and runs its lobby for 2 s.</summary>
    private void StartOnWalletRelease(string lobbyOpens)
    {
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteSave(PlayersSave);
        WriteUpdate("lua.dad3", WalletRelease(lobbyOpens));
        Update(Site.App());
        Game.RunSeconds(2);
    }

    private void AssertATrialThatFailsGivesThePlayersProgressBack()
    {
        Update(Site.App());
        Game.RunSeconds(2 + Probation.ProvingSeconds);
        Assert.True(Probation.IsSetAside);
        Game.RunUntilOpen("Lobby");
        AssertPlayersProgress();
    }

    private void AssertPlayersProgress()
    {
        Assert.True(Game.TryRunUntil(() => Game.Holds(PlayersProgress), 5), $"{Saved()}");
        Game.RunSeconds(1);
        Assert.True(Game.Holds(PlayersProgress), Saved());
        Assert.Empty(Directory.GetFiles(Path.Join(DataFolder, "bill")));
    }

    private void WriteSave(string progress)
    {
        foreach (string file in sSaveFiles)
            WriteFile(file, RecordOf(progress));
    }

    private static byte[] RecordOf(string progress) =>
        System.Text.Encoding.UTF8.GetBytes(Json.Write(new JsonObject { ["LevelSave"] = progress }));

    private string Saved() => BlockGameSave.GetInstance().mJsonGameSave;

    /// <summary>The save text that a file holds, as a new start would read it.</summary>
    private string SavedOnDisk(string file = "cfg/BlockGameSave.db")
    {
        byte[] content = File.ReadAllBytes(Path.Join(DataFolder, file));
        string record = System.Text.Encoding.UTF8.GetString(content);
        if (!record.StartsWith('{'))
            Encrypt.DecryptString(content, out record);
        return JsonNode.Parse(record)!["LevelSave"]!.GetValue<string>();
    }

    private Dictionary<string, byte[]> SaveFiles() =>
        sSaveFiles.ToDictionary(file => file, file => File.ReadAllBytes(Path.Join(DataFolder, file)));
}

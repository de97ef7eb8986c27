/*
 * Feeds the running game spoilt input of four kinds, one kind to a test, and tallies how it copes.
 * Tables and saves are loaded anew inside the same game, so helpers reload them and reopen the
 * lobby. In the save, journal and message tests an error in the log fails the trial once the input
 * has been read; in the table test it only changes the tally.
 */
using System.Text;
using System.Text.Json.Nodes;
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Xunit.Abstractions;

namespace Grelvo.Tests.Faults;

/// <summary>Spoilt tables, saves, journal records and host messages, in the whole game with its scripts.</summary>
public sealed class LobbyMutationTests(ITestOutputHelper output) : GameTest
{
    /// <summary>Long enough for the lobby to fill its pages.</summary>
    private const int OpeningFrames = 12;

    private const string Record = "11008 0f8fad5bd9cb469f 1894708800 test";

    private const string SaveText = """
        {"coins": 740, "lastWon": 3, "items": {"21004": 2, "21005": 0}, "chosen": {"21001": true},
         "stars": {"1": 3, "2": 1, "3": 2},
         "values": {"noAds": false, "orders": ["a1", "b2"], "daily": {"day": "TODAY", "gift": 1, "spin": 0}}}
        """;

    private static readonly string[] sHostMessages =
    [
        "buy_rst " + Record, "buy_err declined", "buy_restore", "uuid 12ab", "lang en", "head fail", "eea 1",
        "share_rst 2", "admob_banner onAdLoaded", "admob_banner onAdFailedToLoad 3", "admob_inters onAdClosed",
        "admob_reward onRewardedVideoAdLoaded", "admob_reward onRewardedVideoAdFailedToLoad 3 no fill",
        "admob_reward onRewarded coins 10", "admob_reward onRewardedVideoAdClosed",
    ];

    private int Coins => Game.Evaluate<int>("Progress.Coins()");

    [Fact]
    public void ASpoiltTableIsRefusedOrReadByTheProgramAndTheScripts()
    {
        Directory.CreateDirectory(AssetBundleUri.m_dir_res);
        // Loads the table afresh into _PreloadMB, then reads twelve columns of the rows from
        // Design.Table, so that a bad cell shows here even if the lobby does not ask for it.
        Lua("""
            function reload(name)
                _PreloadMB[name] = { Talvik.MB.Load("mb/json/" .. name) }
                for _, row in ipairs(Design.Table(name)) do
                    for column = 1, 12 do tostring(row[column]) end
                end
            end
            """);
        string[] index = PkgBundleMgr.LoadText("mb/index_list")!.Split('\n')[1..^1];
        string[] tables = [.. index.Select(row => row.Split('\t')[1])];

        Trials.Run(output, share: 40, random =>
        {
            string table = random.Pick(tables);
            (string name, string extension) = random.OneIn(3) ? ("mb/json/" + table, ".json") : ("mb/" + table, ".txt");
            string text = PkgBundleMgr.LoadText(name)!;
            string file = WriteFile("res/" + name + extension, extension == ".json" ? Utf8(random.MutateJson(text))
                : random.OneIn(5) ? random.MutateBytes(Utf8(text))
                : Utf8(random.MutateText(text)));

            ReloadTable(table);
            ReopenLobby();
            // Deleting the file and loading again keeps this trial's damage out of the next one.
            File.Delete(file);
            ReloadTable(table);
            return TakeLog(LogLevel.Error) is [] ? "read" : "logged";
        });
    }

    [Fact]
    public void ASpoiltSaveGivesAGameThatCanBePlayedAndSaved() => Trials.Run(output, share: 30, random =>
    {
        string text = SaveText.Replace("TODAY", Game.Evaluate<string>("os.date('%Y-%m-%d')"));
        // Three trials in four spoil the inner JSON, which LevelSave holds as a string, so the
        // wrapping stays whole; the others leave it alone and have WriteSave spoil the wrapping or
        // the bytes.
        bool isTextSpoilt = !random.OneIn(4);
        text = isTextSpoilt ? random.MutateJson(text) : text;
        WriteSave(random, new JsonObject { ["LevelSave"] = text }.ToJsonString(), spoils: !isTextSpoilt);

        BlockGameSave.instance = null;
        BlockGameSave.instance.Read();
        BlockGameSave.OnGameStart();
        // Complaints while the save is read are allowed and only change the outcome's name; taking
        // the log here keeps them out of the checks below.
        bool isLogged = TakeLog(LogLevel.Error) is not [];

        Game.Lua("package.loaded['Kit.Progress'] = nil Progress = require('Kit.Progress')");
        ReopenLobby();
        // With the purse emptied first, the 700 coins expected below must come from the record,
        // whatever sum the spoilt save held.
        Game.Lua("Progress.SpendCoins(Progress.Coins())");
        iap.instance!.CallbackFromPlugin("buy_rst " + Record);
        Trials.AssertNone(TakeLog(LogLevel.Error), text);
        Assert.Equal(700, Coins);
        Game.Lua("""
            Frame.Get("Reward"):Close()
            require("Lobby.Offers").Gift(Frame.Get("Lobby"))
            Frame.Open("LevelStart", Progress.HighestLevel())
            Progress.RecordWin(Progress.HighestLevel(), 2)
            """);
        Game.RunFrames(2);
        Trials.AssertNone(TakeLog(LogLevel.Error), text);
        return isLogged ? "logged" : Game.Holds("Progress.Stars(1) == 3") ? "kept" : "kept in part";
    });

    [Fact]
    public void ASpoiltJournalRecordIsDroppedKeptOrGrantedOnce() => Trials.Run(output, share: 100, random =>
    {
        string record = Record.Replace("0f8f", $"{random.Next():x}");
        // A record left whole here has its encrypted bytes spoilt further down; a spoilt one is
        // encrypted properly, so that the damage gets past the cipher to the code that reads the
        // text.
        string spoilt = random.OneIn(4) ? record : random.MutateText(record);
        byte[] bytes = Utf8(spoilt);
        ze_rovuduza.Cipher(bytes, encrypt: true);
        string name = ze_rovuduza.BillIdOf(spoilt) is { Length: < 100 } id ? id : "stray";

        // Starting from no coins and no orders makes the balance after the first check equal to
        // what this record brought.
        Game.Lua("Progress.Together(function() Progress.SpendCoins(Progress.Coins()) Progress.Set('orders', {}) end)");
        string file = WriteFile("bill/" + name, spoilt == record ? random.MutateBytes(bytes) : bytes);
        Game.Lua("Talvik.CheckBill()");
        (int granted, bool isKept) = (Coins, File.Exists(file));
        // The second check must add nothing, and a record that has paid out must no longer have
        // its file.
        Game.Lua("Talvik.CheckBill()");
        Game.RunFrames();
        File.Delete(file);

        Trials.AssertNone(TakeLog(LogLevel.Error), spoilt);
        Assert.Equal(granted, Coins);
        Assert.False(isKept && granted > 0);
        return granted > 0 ? "granted" : isKept ? "kept" : "dropped";
    });

    [Fact]
    public void ASpoiltHostMessageIsDroppedOrHandled() => Trials.Run(output, share: 300, random =>
    {
        Game.Lua("while Frame.Top() ~= Frame.Get('Lobby') do Frame.Top():Close() end");
        Game.RunFrames();

        // With a video waiting, the reports of advertisements have a script to disturb.
        if (random.OneIn(3))
            Game.Lua("Frame.Open('Video', function() end)");

        string message = random.Pick(sHostMessages);
        // Searches backwards from a random place in the second half, and spoils only what follows
        // the space it finds. In "buy_err declined" the space is at 7, so the first 8 characters
        // stay; with no space found the result is 0 and the whole message is open to change.
        int kept = message.LastIndexOf(' ', random.Next(message.Length / 2, message.Length)) + 1;
        byte[] bytes = random.OneIn(4)
            ? random.MutateBytes(Utf8(message))
            : Utf8(message[..kept] + random.MutateText(message[kept..]));
        iap.instance!.MsgIn(bytes);
        Game.RunFrames(2);

        Trials.AssertNone(TakeLog(LogLevel.Error), Encoding.UTF8.GetString(bytes));
        // One of the mutator's odd texts is ../../escaped, which would land here if joined to a
        // folder directly below the data folder.
        Assert.False(Path.Exists(Path.Join(DataFolder, "../escaped")));
        string log = string.Join('\n', TakeLog(LogLevel.Info));
        return log.Contains("dequeue err") ? "dropped" : log.Contains("unknown") ? "unknown" : "handled";
    });

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Writes the save files. It may spoil the record in them, or their bytes and the preferences'.</summary>
    private void WriteSave(Random random, string record, bool spoils)
    {
        // Bytes are spoilt separately for each file, so the two copies of the save may differ in
        // their damage; a spoilt record is the same in both.
        bool spoilsBytes = spoils && random.OneIn(2);
        record = spoils && !spoilsBytes ? random.MutateJson(record) : record;
        byte header = Encrypt.EncryptString(record, out byte[] body);
        Write("cfg/BlockGameSave.db", [header, .. body]);
        Write("cfg/BlockGameSaveTmp.db", [header, .. body]);
        Write("cfg/UserPref.gd", File.ReadAllBytes(Path.Join(DataFolder, "cfg/UserPref.gd")));

        void Write(string name, byte[] bytes) => WriteFile(name, spoilsBytes ? random.MutateBytes(bytes) : bytes);
    }

    /// <summary>
    /// Needs the script function reload, which the table test defines; the program's own tables are
    /// rebuilt before it runs.
    /// </summary>
    private void ReloadTable(string name)
    {
        MBLoadAux.Unload();
        MBLoader.Init();
        MBLoader.AfterFileInit();
        Game.Lua($"Talvik.PCall(reload, '{name}')");
    }

    private void ReopenLobby()
    {
        Game.Lua("Frame.CloseAll()");
        Game.RunFrames();
        Game.Lua("Talvik.PCall(Frame.Open, 'Lobby')");
        Game.RunFrames(OpeningFrames);
    }
}

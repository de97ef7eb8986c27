using System.Text.Json;
using Grelvo.App;
using Grelvo.Platform;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.Lobby;

public sealed class QuitTests : LobbyTest
{
    private const string Saved = "Your progress is saved.\nSee you soon!";
    private const string Unsaved = "Your latest progress cannot be saved.\nQuit all the same?";

    /// <summary>
    /// Coins collected while the save could not be written were lost at the quit, under a popup that said they were
    /// saved. Where the folder takes writes again before the popup opens, the popup's own try saves them; where only
    /// before the quit, the quit does; where never, both say so.
    /// </summary>
    [Theory]
    [InlineData(true, true, Saved)]
    [InlineData(false, true, Unsaved)]
    [InlineData(false, false, Unsaved)]
    public void AQuitSavesWhatAFailedSaveLeftUnwrittenAndSaysWhereItCannot(
        bool isMendedBeforeThePopup, bool isMendedBeforeTheQuit, string said)
    {
        int coins = Coins;
        // Both files of the save, as either alone covers for the other.
        string[] blockers = [.. new[] { "cfg/BlockGameSave.db", "cfg/BlockGameSaveTmp.db" }
            .Select(file => Path.Join(DataFolder, file + AtomicFile.SiblingSuffix))];
        void Unblock() => Array.ForEach(blockers, blocker => Directory.Delete(blocker));
        Array.ForEach(blockers, blocker => Directory.CreateDirectory(blocker));
        Lua("Progress.AddCoins(25)");
        if (isMendedBeforeThePopup)
            Unblock();

        Game.Press(Key.Back);
        Game.RunUntilOpen("Quit");
        Assert.Equal(said, TextOf("Quit/Body/Text"));
        if (isMendedBeforeTheQuit && !isMendedBeforeThePopup)
            Unblock();
        Game.Tap("Quit/Leave");
        Assert.True(MainLoop.IsQuitRequested);
        Quit();

        Assert.Equal(!isMendedBeforeTheQuit, LocalSave.IsUnsaved);
        Assert.NotEmpty(TakeLog(LogLevel.Error));
        AssertAfterRestart($"same(Progress.Coins(), {coins + (isMendedBeforeTheQuit ? 25 : 0)})");
    }

    /// <summary>The settings are written at each switch, and a switch whose write failed was lost the same way.</summary>
    [Fact]
    public void AQuitSavesASwitchWhoseWriteFailed()
    {
        string blocker = Path.Join(DataFolder, "cfg/JsonGameConfig.db" + AtomicFile.SiblingSuffix);
        Game.RunSeconds(1);
        Directory.CreateDirectory(blocker);
        Lua("Talvik.Game_SetSoundEnable(false)");
        Directory.Delete(blocker);
        Quit();

        Assert.NotEmpty(TakeLog(LogLevel.Error));
        AssertAfterRestart("same(Talvik.Game_GetSoundEnable(), false)");
    }

    /// <summary>The user's preferences keep their own file, and a watch whose write failed was lost at the quit too.</summary>
    [Fact]
    public void AQuitSavesAnAdvertisementWatchWhoseWriteFailed()
    {
        string file = Path.Join(DataFolder, "cfg/UserPref.gd");
        string blocker = file + AtomicFile.SiblingSuffix;
        Game.RunSeconds(1);
        byte[] before = File.ReadAllBytes(file);
        Directory.CreateDirectory(blocker);
        Lua("ZazivStore.WriteChestAdLastTime()");
        Assert.Equal(before, File.ReadAllBytes(file));
        Directory.Delete(blocker);
        Quit();

        // Else the window's last word would be that the settings could not be saved.
        Assert.False(UnsavedMark.IsAnySet);
        // The chest waits its cooldown from the watch; the first start's record had it ready long since.
        AssertAfterRestart("same(ZazivStore.WatchChestAdLastTime() > 0, true)");
    }

    /// <summary>The platform's preferences keep a file of their own, and a consent whose write failed was lost too.</summary>
    [Fact]
    public void AQuitSavesAConsentWhoseWriteFailed()
    {
        const string consent = "consent.plain_ads";
        string file = Path.Join(DataFolder, "preferences.json");
        string blocker = file + AtomicFile.SiblingSuffix;
        Game.RunSeconds(1);
        Directory.CreateDirectory(blocker);
        Lua("Talvik.OpenGDPR()");
        Game.RunUntil("the consent card", () => Game.Find("HostCard") != null);
        Game.Tap("HostCard/No");
        Assert.False(ReadPreferences(file).ContainsKey(consent));
        Directory.Delete(blocker);
        Quit();

        Assert.False(UnsavedMark.IsAnySet);
        Assert.NotEmpty(TakeLog(LogLevel.Error));
        Assert.Equal("1", ReadPreferences(file)[consent]);
        using PlaytestRun run = CopyOfTheSaves();
        run.Lua("").AssertPassed();
        Assert.Equal("1", ReadPreferences(Path.Join(run.DataFolder, "preferences.json"))[consent]);
    }

    private static Dictionary<string, string> ReadPreferences(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
}

/*
 * Saves progress and settings in one run of the game, overwrites the save's copy with damaged
 * text, and checks in a second run that the values return. Both runs share the data folder of one
 * PlaytestRun, which xUnit's new instance for each case makes anew.
 */
namespace Grelvo.Tests.App;

public sealed class RestartTests : IDisposable
{
    private readonly PlaytestRun mRun = new();

    public void Dispose() => mRun.Dispose();

    /// <summary>The copy is read first, so one that still reads as a record must not win over the whole file.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{"Other":1}""")]
    [InlineData("""{"LevelSave":"{\"coins\":"}""")]
    public void ProgressAndSettingsSurviveARestartWithADamagedSaveFile(string damagedCopy)
    {
        mRun.Lua("""
            Progress.AddCoins(70)
            Progress.RecordWin(1, 2)
            Progress.Set("name", "Zoë \"Z\"")
            Talvik.Game_SetMusicVolume(0.559)
            """).AssertPassed();
        string preferences = Path.Join(mRun.DataFolder, "cfg/UserPref.gd");
        byte[] firstPreferences = File.ReadAllBytes(preferences);
        mRun.WriteFile("cfg/BlockGameSaveTmp.db", damagedCopy);

        // Winning level 1 makes level 2 the highest, and the volume 0.559 comes back cut to 0.55,
        // not rounded to 0.56.
        mRun.Lua("""
            same(Progress.Coins(), Design.StartCoins() + 70, Progress.Stars(1), 2, Progress.HighestLevel(), 2)
            same(Progress.Get("name"), "Zoë \"Z\"", Talvik.Game_GetMusicVolume(), 0.55)
            """).AssertPassed();
        Assert.Equal(firstPreferences, File.ReadAllBytes(preferences));
    }
}

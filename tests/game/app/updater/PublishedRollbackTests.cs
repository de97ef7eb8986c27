using System.Text.Json.Nodes;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.App;

/// <summary>
/// A release that keeps the coins in a new shape, published and installed by a player's updater, and set aside: the
/// starts that follow show the progress that the player had, with what they bought on the release in it once.
/// </summary>
public sealed class PublishedRollbackTests : IDisposable
{
    private const int Killed = 128 + 9;
    private const string Dies = "    Timer.After(2.5, function() os.execute('kill -9 $PPID') end)\n";

    private readonly UpdateSite mSite = new();
    private readonly PlaytestRun mPlayer = new();

    public void Dispose()
    {
        mPlayer.Dispose();
        mSite.Dispose();
    }

    /// <summary>Set aside in the start that installed it, or at the next, as it was killed before it proved itself.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStartsAfterARollbackShowTheProgressOfThePlayer(bool isSameStart)
    {
        string record = Json.Write(new JsonObject { ["LevelSave"] = RollbackTests.PlayersSave });
        mPlayer.WriteFile("cfg/BlockGameSave.db", record);
        mPlayer.WriteFile("cfg/BlockGameSaveTmp.db", record);
        mSite.Publish("1.0.1", ("lua.dad3",
            RollbackTests.WalletRelease(RollbackTests.Buys + (isSameStart ? RollbackTests.FailsLater : Dies))));
        using var server = new Nginx(mSite.Folder);
        string online = mSite.App(UpdateSite.RoutesTo($"http://127.0.0.1:{server.Port}/")), offline = mSite.App();
        string shown = $"{RollbackTests.PlayersProgress} = true";

        PlaytestRun.Result first = mPlayer.Run("update", online, "--show", RollbackTests.PlayersProgress);
        if (isSameStart)
            Assert.True(first.Output.Contains(shown) && first.Errors.Contains("is set aside"), $"{first}");
        else
            Assert.Equal(Killed, first.ExitCode);

        foreach (string app in (string[])[offline, online])
        {
            PlaytestRun.Result later = mPlayer.Run("update", app, "--show", RollbackTests.PlayersProgress);
            Assert.True(later.Output.Contains(shown), $"{later}");
            Assert.Empty(Directory.GetFiles(Path.Join(mPlayer.DataFolder, "bill")));
        }
    }
}

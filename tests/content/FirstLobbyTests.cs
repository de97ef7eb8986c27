using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.Playtest;

namespace Grelvo.Tests.Scripts;

public sealed class FirstLobbyTests : GameTest
{
    /// <summary>
    /// From the loading screen the black cover stood for as long as the lobby took to build, half a second of a black
    /// window right after the start. The lobby is built under the loading screen, and the cover only crosses over.
    /// </summary>
    [Fact]
    public void TheFirstLobbyIsBuiltUnderTheLoadingScreenAndTheCoverOnlyCrossesOver()
    {
        HeadlessGame game = Launch();
        int coveredFrames = 0;
        bool? wasLobbyOpenUnderTheCover = null;
        game.RunUntil("the lobby", () =>
        {
            if (!GameGlobal.IsAppStarted)
                return false;
            if (CameraFade.IsCovering)
            {
                coveredFrames++;
                wasLobbyOpenUnderTheCover ??= game.Holds("Frame.Get('Lobby') ~= nil");
            }
            return game.Holds("Frame.Get('Lobby') and not Screens.IsChanging()");
        });

        Assert.True(wasLobbyOpenUnderTheCover);
        Assert.InRange(coveredFrames, 1, 2);
        Assert.Equal("Lobby", game.TopFrame);
        Assert.Null(game.Find("Loading"));
    }
}

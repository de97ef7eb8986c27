using Grelvo.Bench;

namespace Grelvo.Tests.LuaHost;

public class ClosedScreenTests : GameTest
{
    [Fact]
    public void TheDeviceHoldsTheTexturesOfTheOpenScreenAndNotOfTheOnesClosedBefore()
    {
        var device = new CountingDevice();
        Graphics.Device = device;
        int Visit(string screen, string show)
        {
            Game.Lua(show);
            Game.RunUntilOpen(screen);
            Game.RunSeconds(1);
            return device.Textures;
        }

        int[] first = [Visit("Lobby", "Screens.ShowLobby()"), Visit("Level", "Screens.ShowLevel(1)")];
        int[] again = [Visit("Lobby", "Screens.ShowLobby()"), Visit("Level", "Screens.ShowLevel(1)")];
        Assert.Equal(first, again);
    }

    /// <summary>
    /// A popup that closes leaves the screen under it as it was: its textures stay in the device and its labels keep
    /// their glyphs. Only a screen that closes lets them go.
    /// </summary>
    [Fact]
    public void APopupThatClosesFreesNothingAndAScreenThatClosesDoes()
    {
        Graphics.Device = new CountingDevice();
        Game.Lua("Screens.ShowLobby()");
        Game.RunUntilOpen("Lobby");
        Game.RunSeconds(1);
        int requests = Graphics.FreeingRequests;

        Game.Lua("Frame.Open('Settings')");
        Game.RunSeconds(1);
        Game.Lua("Frame.Get('Settings'):Close()");
        Game.RunSeconds(1);
        Assert.Equal(requests, Graphics.FreeingRequests);

        Game.Lua("Screens.ShowLevel(1)");
        Game.RunUntilOpen("Level");
        Assert.NotEqual(requests, Graphics.FreeingRequests);
    }
}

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
}

using Grelvo.Core;
using Grelvo.Platform.Engine;
using Grelvo.Playtest;

namespace Grelvo.Tests.Scripts;

public sealed class FirstLobbyTests : GameTest
{
    /// <summary>The frame of the loading screen, which the program opens.</summary>
    private const string LoadingFrame = "Backstage.glue";

    /// <summary>Darker than this, a pixel reads as black.</summary>
    private const int DarkestLit = 24;

    /// <summary>
    /// The window opens with the first picture that has anything in it. From the loading screen the black cover rose
    /// over everything before the lobby came, and the loading screen is up only a few frames: a black window for half
    /// a second after the start. The lobby is built under the loading screen, which fades away from over it.
    /// </summary>
    [Fact]
    public void FromTheFirstPictureToTheLobbyNoFrameIsBlack()
    {
        // A small picture keeps the frame by frame captures quick.
        Viewport.Resize(Viewport.DesignWidth / 4, Viewport.DesignHeight / 4);
        HeadlessGame game = Launch();
        var blackFrames = new List<int>();
        int pictures = 0;
        bool? wasLobbyOpenUnderTheLoadingScreen = null;
        game.RunUntil("the lobby", () =>
        {
            Texture picture = game.Capture();
            if (pictures > 0 || Graphics.DrawCalls > 0)
                pictures++;
            if (pictures > 0 && IsBlack(picture))
                blackFrames.Add(pictures);
            if (game.Holds($"Frame.Get('{LoadingFrame}') ~= nil and Frame.Get('Lobby') ~= nil"))
                wasLobbyOpenUnderTheLoadingScreen = true;
            return GameGlobal.IsAppStarted && game.Holds("Frame.Get('Lobby') and not Screens.IsChanging()");
        });

        Assert.True(pictures > 1, "nothing was drawn before the lobby");
        Assert.Empty(blackFrames);
        Assert.True(wasLobbyOpenUnderTheLoadingScreen);
        Assert.False(IsBlack(game.Capture()));
        Assert.Equal("Lobby", game.TopFrame);
        Assert.False(game.Holds($"Frame.Get('{LoadingFrame}') ~= nil"));
    }

    /// <summary>Whether all but a sliver of the picture is black.</summary>
    private static bool IsBlack(Texture picture)
    {
        ReadOnlySpan<byte> pixels = picture.Pixels;
        int dark = 0;
        for (int at = 0; at < pixels.Length; at += Texture.BytesPerPixel)
        {
            if (Math.Max(pixels[at], Math.Max(pixels[at + 1], pixels[at + 2])) < DarkestLit)
                dark++;
        }
        return dark * 100 >= pixels.Length / Texture.BytesPerPixel * 95;
    }
}

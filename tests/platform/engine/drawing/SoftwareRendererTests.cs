/*
 * Draws turned sprites and compares points of the captured picture with the expected colours.
 */
namespace Grelvo.Tests.Engine;

public sealed class SoftwareRendererTests : PictureTest
{
    [Fact]
    public void AQuarterTurnIsKept()
    {
        SpriteRenderer stripes = Add<SpriteRenderer>();
        stripes.Sprite = Stripes(Red, Blue);
        stripes.Transform.LocalAngles = new Vector3(0, 0, 90);

        // A positive angle turns counterclockwise, so the left stripe, red, ends at the bottom. A
        // turn the other way would put it on top.
        AssertShows((-25, -25, Red), (25, -25, Red), (-25, 25, Blue), (25, 25, Blue));
    }

    [Fact]
    public void APictureThatFillsTheScreenIsDrawn()
    {
        var texture = Texture.FromPixels(720, 1280, [.. Enumerable.Repeat(byte.MaxValue, 720 * 1280 * 4)]);
        SpriteRenderer backdrop = Add<SpriteRenderer>();
        backdrop.Sprite = new Sprite(texture, texture.Bounds);
        backdrop.Transform.LocalAngles = new Vector3(0, 0, 1);

        // One degree shifts the long edges by about 9 pixels at this height, so points 60 pixels
        // inside them stay covered.
        AssertShows((-300, 500, Color.White), (0, 0, Color.White), (300, -500, Color.White));
    }
}

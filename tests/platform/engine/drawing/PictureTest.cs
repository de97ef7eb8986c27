using Grelvo.Platform.Ui;

namespace Grelvo.Tests.Engine;

/// <summary>The base of tests that look at what is drawn, under a root where one unit is one pixel.</summary>
public abstract class PictureTest : EngineTest
{
    protected static readonly Color Red = new(1, 0, 0);
    protected static readonly Color Green = new(0, 1, 0);
    protected static readonly Color Blue = new(0, 0, 1);

    protected PictureTest()
    {
        EnableScreenshots();
        Root = new Scenelet("Root").Add<UiRoot>().Transform;
    }

    protected Transform Root { get; }

    /// <summary>A white square of 100 units.</summary>
    protected Sprite Square { get; } = Stripes(Color.White);

    /// <summary>A square of 100 units on a texture of its own, in upright stripes of equal width.</summary>
    protected static Sprite Stripes(params Color[] colors)
    {
        var texture = new Texture(100, 100) { Filter = TextureFilter.Point };
        for (int pixel = 0; pixel < 100 * 100; pixel++)
            texture.SetPixel(pixel % 100, pixel / 100, colors[pixel % 100 * colors.Length / 100]);
        return new Sprite(texture, texture.Bounds);
    }

    /// <summary>Draws the scene and checks the colours at points counted from its middle, y up.</summary>
    protected static void AssertShows(params (int X, int Y, Color Color)[] points)
    {
        Texture picture = Graphics.Capture();
        foreach ((int x, int y, Color expected) in points)
        {
            Color seen = picture.GetPixel(picture.Width / 2 + x, picture.Height / 2 - y);
            var difference = new Vector3(seen.R - expected.R, seen.G - expected.G, seen.B - expected.B);
            Assert.True(difference.Length() < 0.06f, $"({x}, {y}) shows {seen} instead of {expected}.");
        }
    }

    protected T Add<T>(float x = 0, float y = 0) where T : Component, new()
    {
        var scenelet = new Scenelet(typeof(T).Name, Root);
        scenelet.Transform.LocalPosition = new Vector3(x, y, 0);
        return scenelet.Add<T>();
    }

    protected SpriteRenderer AddSquare(Color color, float x = 0, float y = 0)
    {
        SpriteRenderer renderer = Add<SpriteRenderer>(x, y);
        (renderer.Sprite, renderer.Color) = (Square, color);
        return renderer;
    }
}

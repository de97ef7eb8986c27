/*
 * Checks how panels and widgets are stacked, clipped, filled and measured. Most tests place plain
 * coloured boxes around (0, 0), call Shot to draw them, and compare single pixels with the colour
 * that should be on top there. Others need no picture and compare sizes, offsets or the draw calls
 * that widgets were given. The colours are pure, so a sample that hits a blend of two does not
 * pass for either.
 */
using Grelvo.Platform.Ui;
using static Grelvo.Tests.UiBuilder;

namespace Grelvo.Tests.Ui;

public class PanelTests : EngineTest
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private readonly UiRoot mRoot = NewRoot();

    /// <summary>
    /// xUnit makes a new instance for each test, and mRoot is already set here because field
    /// initialisers run before the constructor.
    /// </summary>
    public PanelTests() => EnableScreenshots();

    [Fact]
    public void DepthsOrderTheDrawingAndSpritesFitInBetween()
    {
        var panel = mRoot.Child<Panel>();
        ColorWidget red = panel.Box(0, 0, 50, 50);
        ColorWidget green = mRoot.Box(0, 0, 50, 50);
        (red.Color, green.Color, green.Depth) = (Red, Green, 9);
        // Green has the higher depth but lies directly in the root; the panel inside the root is
        // drawn above it as a whole.
        Assert.Equal(Red, Shot().At(0, 0));

        red.Transform.SetParent(mRoot.Transform, keepWorld: true);
        // In the same panel the widgets' own depths decide, so 9 wins.
        Assert.Equal(Green, Shot().At(0, 0));

        red.Transform.SetParent(panel.Transform, keepWorld: true);
        var sprite = mRoot.Child<SpriteRenderer>();
        // One texel at 0.01 pixels per unit is 100 units wide, so the sprite reaches beyond both
        // boxes.
        sprite.Sprite = new Sprite(Texels(1, Blue), new PixelRect(0, 0, 1, 1), pixelsPerUnit: 0.01f);
        red.Resize(20, 20);
        // Red is given its draw call while a frame is run, and the next line needs it.
        RunFrames();
        sprite.Material.RenderQueue = red.DrawCall!.RenderQueue - 1;
        // Red now ends at 10, so the point at 20 shows what lies between red and green.
        Assert.Equal((Red, Blue), (Shot().At(0, 0), Shot().At(20, 0)));

        mRoot.SortingLayer = "Header";
        // The sorting layer outranks the render queue, so the whole interface comes to lie above
        // the sprite.
        Assert.Equal((Red, Green), (Shot().At(0, 0), Shot().At(20, 0)));
    }

    [Fact]
    public void ACutOutMakesAHoleWhileItIsShownAndTakesOnThePicturesColour()
    {
        mRoot.Box(0, 0, 600, 600).Color = Blue;
        var shade = mRoot.Child<TextureWidget>();
        var hole = shade.Child<TextureWidget>();
        shade.Texture = Texels(2, [.. Enumerable.Repeat(Color.White, 4)]);
        (shade.Color, shade.CutOut) = (Red, hole);
        shade.Resize(400, 400);
        hole.Resize(100, 100);
        hole.Transform.LocalPosition = new Vector3(100, 0, 0);
        // The hole covers 50 to 150 across and -50 to 50 in height, so (100, 80) lies just outside
        // it.
        Assert.Equal((Red, Blue, Red), (Shot().At(0, 0), Shot().At(100, 0), Shot().At(100, 80)));
        Assert.Equal(Red, hole.Color);

        hole.Scenelet.Active = false;
        Assert.Equal(Red, Shot().At(100, 0));
    }

    [Fact]
    public void AlphaAndSoftClipsAreInheritedAndAFarPanelIsNotDrawn()
    {
        Panel outer = mRoot.ClippingPanel(400, 400);
        (outer.Clipping, outer.Softness, outer.Alpha) = (Clipping.Soft, new Vector2(100, 0), 0.8f);
        Panel inner = outer.ClippingPanel(1000, 100);
        // Large enough to cover the clip, and turned, so that the fading must follow the panel's
        // edges and not the widget's.
        inner.Box(0, 0, 2000, 2000).Transform.LocalAngles = new Vector3(0, 0, 30);

        Texture shot = Shot();
        (int, int, double)[] samples = [(0, 0, 0.8), (150, 0, 0.4), (-175, 40, 0.2), (205, 0, 0), (0, 55, 0)];
        foreach ((int x, int y, double brightness) in samples)
            Assert.Equal(brightness, shot.At(x, y).R, 0.03);

        outer.Transform.LocalPosition = new Vector3(0, 0, 640 * (Viewport.DepthRange + 1));
        Assert.Equal(Color.Black, Shot().At(0, 0));
    }

    /// <summary>The picture is "rg" over "bw"; the rows of the result are sampled in a grid of four by four.</summary>
    [Theory]
    [InlineData(ImageMode.Simple, Flip.None, FillDirection.Right, 1, "rrgg rrgg bbww bbww")]
    [InlineData(ImageMode.Simple, Flip.Horizontal, FillDirection.Right, 1, "ggrr ggrr wwbb wwbb")]
    [InlineData(ImageMode.Sliced, Flip.None, FillDirection.Right, 1, "rggg rggg rggg bwww")]
    [InlineData(ImageMode.Sliced, Flip.Both, FillDirection.Right, 1, "wwwb gggr gggr gggr")]
    [InlineData(ImageMode.Tiled, Flip.None, FillDirection.Right, 1, "rgrg bwbw rgrg bwbw")]
    [InlineData(ImageMode.Filled, Flip.None, FillDirection.Left, 0.75f, ".rgg .rgg .bww .bww")]
    [InlineData(ImageMode.Filled, Flip.None, FillDirection.Up, 0.25f, ".... .... .... bbww")]
    [InlineData(ImageMode.Filled, Flip.None, FillDirection.Clockwise, 0.6f, "..gg ..gg ..ww .bww")]
    [InlineData(ImageMode.Filled, Flip.None, FillDirection.CounterClockwise, 0.1f, ".r.. .... .... ....")]
    public void APictureCoversItsWidgetByItsMode(
        ImageMode mode, Flip flip, FillDirection way, float amount, string rows)
    {
        // Black is the background and is written as a dot.
        Color[] colors = [Red, Green, Blue, Color.White, Color.Black];
        // Index 825 is in the lower half (1 * 2) and the right half (25 / 20 = 1), so it takes
        // colour 3, white.
        Texture texture = Texels(40, [.. Enumerable.Range(0, 1600).Select(i => colors[i / 800 * 2 + i % 40 / 20])]);
        var widget = mRoot.Child<SpriteWidget>();
        // Forty texels at 0.4 per unit are 100 units, half the width. The borders of 20 texels are
        // 50 units, exactly the left column and bottom row of the samples.
        widget.Sprite = new Sprite(texture, texture.Bounds, pixelsPerUnit: 0.4f) { Border = new Vector4(20, 20, 0, 0) };
        (widget.Mode, widget.Flip, widget.FillDirection, widget.FillAmount) = (mode, flip, way, amount);
        widget.Width = 200;

        Texture shot = Shot();
        // The middles of four cells of 50. Clockwise by 0.6 is 216 degrees from the top: the point
        // (-25, -75) lies at about 198 and is filled, (-25, -25) at 225 is not.
        int[] places = [-75, -25, 25, 75];
        // Y grows upwards, so it is negated to read the rows from the top. A blended colour is not
        // found, and the index of -1 then throws.
        Assert.Equal(rows, string.Join(' ', places.Select(
            y => string.Concat(places.Select(x => "rgbw."[Array.IndexOf(colors, shot.At(x, -y))])))));
    }

    [Fact]
    public void SizesFollowThePictureAndTheAspectLock()
    {
        var widget = mRoot.Child<TextureWidget>();
        widget.Texture = new Texture(101, 51);
        widget.Resize(10, 10);
        widget.MakePixelPerfect();
        // Odd sizes are rounded up to even ones.
        Assert.Equal((102, 52), (widget.Width, widget.Height));

        (widget.AspectLock, widget.Width) = (AspectLock.BasedOnWidth, 51);
        // The lock keeps the ratio of 102 to 52, so a width of 51 gives 26.
        Assert.Equal(26, widget.Height);

        (widget.Texture, widget.FixedAspect) = (new Texture(100, 50), true);
        widget.Resize(300, 300);
        RunFrames();
        // The picture is twice as wide as high, so it takes half the height of the square and
        // stays centred.
        Assert.Equal(new Rect(-150, -75, 300, 150), widget.DrawnArea);
    }

    [Theory]
    [InlineData(-20, 40, 0)]
    [InlineData(70, 40, -20)]
    [InlineData(-130, 40, 40)]
    [InlineData(-300, 500, 0)]
    [InlineData(-50, 500, -40)]
    [InlineData(-500, 500, 90)]
    public void ContentIsConstrainedToTheClipInsideItsSoftEdges(float left, float width, float expected)
    {
        Panel panel = mRoot.ClippingPanel(200, 200);
        (panel.Clipping, panel.Softness) = (Clipping.Soft, new Vector2(10));
        // The clip runs from -100 to 100, less 10 at each soft edge. Content from 70 to 110 moves
        // back by 20 to end at 90. Content wider than the clip moves just as far as needed to
        // leave no gap: from -50 it goes to -90.
        Assert.Equal(new Vector2(expected, 0), panel.ConstrainOffset(new Rect(left, 0, width, 10)));
    }

    [Fact]
    public void BoundsCountWhatShows()
    {
        var content = mRoot.Child<Panel>(33, 77);
        content.Box(0, 0, 100, 100).Transform.LocalScale = new Vector3(2, 1, 1);
        content.Box(900, 0, 10, 10).Scenelet.Active = false;
        content.ClippingPanel(20, 20, y: 100).Box(0, 0, 5000, 5000);
        // The scaled box gives -100 to 100 and -50 to 50. The small panel at 100 adds up to 110,
        // however large its content is, and the inactive box adds nothing. The offset of 33 and 77
        // is absent because the bounds are relative to the content itself.
        Assert.Equal(new Rect(-100, -50, 200, 160), Widget.MeasureBounds(content.Transform, content.Transform));
    }

    [Fact]
    public void DrawCallsTellWhichTexturesAreInUse()
    {
        Texture texture = Texels(1, Red);
        TextureWidget[] widgets = [mRoot.Child<TextureWidget>(), mRoot.Child<TextureWidget>()];
        widgets[0].Texture = widgets[1].Texture = texture;
        RunFrames();
        int index = DrawCall.drawIndex;
        RunFrames();
        // Both widgets share one draw call, and a frame without changes leaves drawIndex as it
        // was.
        Assert.Equal((2, index), (widgets[0].DrawCall!.WidgetCount, DrawCall.drawIndex));
        Assert.True(DrawCall.CheckActiveTexture(texture));

        (widgets[0].Alpha, widgets[1].Enabled) = (0, false);
        RunFrames();
        // An alpha of 0 releases the texture just as disabling the widget does.
        Assert.False(DrawCall.CheckActiveTexture(texture));
        Assert.NotEqual(index, DrawCall.drawIndex);
        Assert.Null(widgets[1].DrawCall);
    }

    [Fact]
    public void SpringsAdvanceInWholeMilliseconds()
    {
        // 16.7 milliseconds round to 17 steps, each closing 13 thousandths of the distance left,
        // which comes to about 19.94.
        float stepped = 0;
        for (int millisecond = 0; millisecond < 17; millisecond++)
            stepped += (100 - stepped) * 0.013f;
        Assert.Equal(stepped, Spring.Towards(0, 100, 13, 0.0167f), 0.001);

        Vector3 velocity = Vector3.UnitX;
        Assert.Equal(3.9493, Spring.Damp(ref velocity, 9, 0.1f).X, 0.001);
        // Each of the 100 milliseconds keeps 0.991 of the velocity, and 0.991 to the power of 100
        // is 0.4049.
        Assert.Equal(0.4049, velocity.X, 0.001);
    }

    /// <summary>
    /// Runs frames before capturing, so that what was changed since the last picture is drawn.
    /// </summary>
    private Texture Shot()
    {
        RunFrames();
        return Graphics.Capture();
    }
}

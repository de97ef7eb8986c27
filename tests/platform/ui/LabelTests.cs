/*
 * Checks labels from the layout of their lines to the pixels on screen. Layout is measured with a
 * bitmap font of one square letter, so that widths can be added up by hand. The drawing tests call
 * EnableScreenshots first, run frames so that changes are drawn, and then sample a captured
 * picture whose point (0, 0) is the middle of the screen. The rest let a label outlive its cached
 * glyphs and its graphics device, time the typewriter, and hold a full screen to few draw calls.
 */
using System.Text;
using Grelvo.Bench;
using Grelvo.Desktop;
using Grelvo.Platform.Ui;
using static Grelvo.Tests.UiBuilder;

namespace Grelvo.Tests.Ui;

public class LabelTests : EngineTest
{
    private readonly UiRoot mRoot = NewRoot();

    [Fact]
    public void AZeroIsAPlainRing()
    {
        using SkiaSharp.SKBitmap zero = Font.Default!.Rasterise(new System.Text.Rune('0'), 100, 0, 0, out _)!;
        string middleRow = string.Concat(
            Enumerable.Range(0, zero.Width).Select(x => zero.GetPixel(x, zero.Height / 2).Alpha > 127 ? '#' : ' '));
        // Two runs of ink with a gap between them: a slash or dot inside the zero would fill the
        // middle.
        Assert.Matches("^ *#+ +#+ *$", middleRow);
    }

    /// <summary>Every letter is as wide and high as the font size of 20, and a space 0.35 of that.</summary>
    [Theory]
    [InlineData("aa aa", 0, 0, 0, 1, 20, 87)]
    [InlineData("aa\n\naaa", 0, 0, 0, 3, 20, 60)]
    [InlineData("aa aa aaaa", 90, 0, 0, 2, 20, 87)]
    [InlineData("aa   aa", 50, 0, 0, 2, 20, 40)]
    [InlineData("aa aa", 44, 0, 1, 1, 10, 43.5f)]
    [InlineData("aa aa aa", 45, 30, 0, 2, 10, 43.5f)]
    [InlineData("aaaaaaaa", 80, 0, 0, 1, 10, 80)]
    [InlineData("aaaaaaaa", 24, 0, 0, 2, 6, 24)]
    public void TextWrapsAtSpacesAndShrinksToFit(
        string text, int width, int height, int maxLines, int lines, int size, float printedWidth)
    {
        // The font knows just "a", drawn from an 8 by 8 sprite at size 8, so its letters are
        // squares at whatever size is asked for.
        var font = mRoot.Child<BitmapFont>();
        (font.Characters, font.Sprites, font.Size) =
            ("a", [new Sprite(new Texture(8, 8), new PixelRect(0, 0, 8, 8))], 8);
        var label = mRoot.Child<Label>();
        (label.BitmapFont, label.FontSize, label.Text, label.MaxLines) = (font, 20, text, maxLines);
        // A 0 sets no limit on that side. In the case of 44 wide and one line, "aa aa" takes 87 at
        // size 20, so it shrinks to 10, where 40 for the letters and 3.5 for the space fit.
        label.Resize(width, height);
        Assert.Equal((lines, size), (label.LineCount, label.FittedFontSize));
        // Spaces at a line break do not count: "aa   aa" wraps at 50 and is 40 wide. Eight letters
        // at 24 wide stop shrinking at 6 and break inside the word, four to a line.
        Assert.Equal(printedWidth, label.PrintedSize.X, 0.01);
    }

    [Fact]
    public void ALetterIsCentredAndOutlinedInItsMaterialsColour()
    {
        EnableScreenshots();
        var label = mRoot.Child<Label>();
        (label.Text, label.FontSize, label.Outline) = ("I", 200, Color.White);
        (label.Color, label.Material) = (new Color(0, 1, 0), new Material { OutlineColor = new Color(1, 0, 0) });
        RunFrames();

        Texture shot = Graphics.Capture();
        // Walks up the middle column and keeps the rows in the pure outline colour, which lie
        // above and below the stem.
        int[] outline = [.. Enumerable.Range(-200, 400).Where(y => shot.At(0, y) == new Color(1, 0, 0))];
        Assert.Equal(label.Color, shot.At(0, 0));
        Assert.InRange(outline.Length, 36, 40);
        // The two bands balance around 0 only if the letter is centred in height.
        Assert.InRange(outline.Average(), -4, 4);
    }

    [Fact]
    public void WhatTheFontLacksComesFromTheFallbackAndTheRestFromTheFont()
    {
        EnableScreenshots();
        var fallback = (Font)BuiltinResources.Load("fonts/fallback")!;
        var label = mRoot.Child<Label>();
        (label.Text, label.FontSize) = ("A点", 200);
        Assert.False(label.Covers("点击开始"));

        label.FallbackFont = fallback;
        // One missing character, here the second of "点的", is enough to make Covers false.
        Assert.Equal((true, false), (label.Covers("点击开始"), label.Covers("点的")));
        // Advances are given for a font size of 1, so their sum times 200 is the printed width.
        Assert.Equal((Font.Default!.Advance(new Rune('A')) + fallback.Advance(new Rune('点'))) * 200,
            label.PrintedSize.X, 0.01);

        RunFrames();
        Texture shot = Graphics.Capture();
        // Counts the bright pixels in the columns from fromX up to, but not including, toX.
        int Ink(int fromX, int toX) =>
            Enumerable.Range(fromX, toX - fromX).Sum(x => Enumerable.Range(-100, 200).Count(y => shot.At(x, y).R > 0.5f));
        // The text is centred, so it starts at minus half its width; adding the advance of "A"
        // gives the place where the second character begins.
        float middle = Font.Default.Advance(new Rune('A')) * 200 - label.PrintedSize.X / 2;
        using SkiaSharp.SKBitmap drawn = fallback.Rasterise(new Rune('点'), 200, 0, 0, out _)!;
        // The fallback's own drawing at the same size tells how much ink to expect, so an empty
        // space would fall short.
        int expected = drawn.Bytes.Count(alpha => alpha > 127);
        Assert.InRange(Ink((int)middle, (int)(label.PrintedSize.X / 2)), expected * 0.8, expected * 1.2);
    }

    [Fact]
    public void AScaledLabelTurnsSharpAtRestAndOutlivesItsGlyphPages()
    {
        EnableScreenshots();
        var label = mRoot.Child<Label>();
        (label.Text, label.FontSize, label.Transform.LocalScale) = ("I", 20, new Vector3(10));
        int BlurredPixels()
        {
            Graphics.Capture();
            RunFrames(4);
            Texture shot = Graphics.Capture();
            // Without this an empty screen would pass, as it has no blurred pixels either.
            Assert.Equal(Color.White, shot.At(0, 0));
            // Grey pixels along the middle row are soft edges. A sharp "I" has two edges, so two
            // at most, while a glyph of size 20 stretched tenfold would have more.
            return Enumerable.Range(-100, 200).Count(x => shot.At(x, 0).R is > 0.02f and < 0.98f);
        }

        RunFrames();
        Assert.InRange(BlurredPixels(), 0, 2);

        int generation = GlyphCache.Generation;
        // Each turn asks for a slightly smaller size, which the cache cannot answer from what it
        // holds, until it starts a new generation.
        for (int i = 0; GlyphCache.Generation == generation; i++)
        {
            GlyphCache.Get(Font.Default!, new System.Text.Rune('W'), 256 - i * 0.25f, 20, 0);
            RunFrames();
        }

        // The label itself has not changed, so it must notice by itself that its glyphs are gone.
        Assert.InRange(BlurredPixels(), 0, 2);
    }

    [Fact]
    public void ALabelOutlivesTheDeviceThatHeldItsGlyphs()
    {
        EnableScreenshots();
        var label = mRoot.Child<Label>();
        (label.Text, label.FontSize, label.Color) = ("I", 200, new Color(0, 1, 0));
        RunFrames();
        Assert.Equal(label.Color, Graphics.Capture().At(0, 0));

        using var other = SdlGraphics.Offscreen();
        Graphics.Device = other;
        RunFrames(2);
        Assert.Equal(label.Color, Graphics.Capture().At(0, 0));
        // The device is disposed when the method returns, so Graphics has to let go of it first.
        Graphics.Device = null;
    }

    [Fact]
    public void ATypewriterTypesEachNewTextUnlessItIsFinished()
    {
        var label = mRoot.Child<Label>();
        var typewriter = label.Scenelet.Add<Typewriter>();
        (typewriter.CharactersPerSecond, label.Text) = (10, "0123456789");
        RunFrames();
        Assert.Equal(0, label.VisibleCharacters);
        // At ten characters a second 5.5 are due, and just whole ones are shown.
        RunSeconds(0.55);
        Assert.Equal((5, true), (label.VisibleCharacters, typewriter.IsTyping));
        RunSeconds(0.5);
        Assert.False(typewriter.IsTyping);

        label.Text = "Another";
        // Checked before any frame has run, so setting the text is enough to start the typing.
        Assert.True(typewriter.IsTyping);
        typewriter.Finish();
        RunFrames();
        // int.MaxValue means no limit. The frames run after Finish show that the same text is not
        // typed again.
        Assert.Equal((int.MaxValue, false), (label.VisibleCharacters, typewriter.IsTyping));
    }

    [Fact]
    public void AStillScreenTakesFewDrawCallsAndAllocatesNothing()
    {
        Graphics.Device = new CountingDevice();
        Panel clip = mRoot.ClippingPanel(600, 1000);
        clip.Clipping = Clipping.Soft;
        var sprite = new Sprite(new Texture(30, 30), new PixelRect(0, 0, 30, 30)) { Border = new Vector4(8) };
        // A grid of 25 columns and 40 rows, sharing one sprite and so able to share a draw call.
        for (int i = 0; i < 1000; i++)
            mRoot.Child<SpriteRenderer>(i % 25 * 28 - 350, i / 25 * 30 - 600).Sprite = sprite;
        for (int i = 0; i < 50; i++)
        {
            var button = clip.Child<SpriteWidget>(i % 5 * 140 - 280, i / 5 * 120 - 540);
            (button.Sprite, button.Mode, button.Width) = (sprite, ImageMode.Sliced, 100);
            button.Scenelet.Add<BoxCollider>();
            var label = button.Child<Label>();
            (label.Text, label.FontSize, label.Depth) = ($"No. {i}", 20 + i % 7, 1);
            label.Outline = label.Shadow = Color.Black;
        }

        // The button with i = 27 stands at (0, 60), so one button has the pointer over it during
        // the measurement.
        Mouse.Move(Pixel(0, 60));
        // Lets first-time work finish, so that the count covers just a screen at rest.
        RunSeconds(1.5);
        Assert.Equal(0, Allocations.Of(() => RunFrames(30)));
        Assert.InRange(Graphics.DrawCalls, 2, 4);
    }
}

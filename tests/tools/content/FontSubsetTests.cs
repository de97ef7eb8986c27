/*
 * Tests that a font cut down to a few characters still draws those exactly as the whole font does,
 * and that data which is no complete font is refused. The whole font is read from a system path,
 * so that file has to be installed where the tests run.
 */
using System.Text;
using Grelvo.Content;
using Grelvo.Platform.Ui;
using SkiaSharp;

namespace Grelvo.Tests.Content;

public sealed class FontSubsetTests
{
    private const string Kept = "点击开始をタップ";

    [Fact]
    public void TheFallbackFontKeepsTheGlyphsOfItsCharactersAloneAndDrawsThemAsTheWholeFontDoes()
    {
        // The emoji is asked for too, but nothing below looks at it; the cut only has to cope with
        // it.
        byte[] cut = GameFont.ReadFallback(Kept + "A\U0001F600");
        var font = new Font(cut);
        var whole = new Font(File.ReadAllBytes("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"));

        Assert.InRange(cut.Length, 1, 40_000);
        Assert.True(font.Covers(Kept));
        // This character is not in Kept, so finding it would mean that unwanted glyphs were left
        // in.
        Assert.False(font.Has(new Rune('的')));
        foreach (Rune character in (Kept + "A").EnumerateRunes())
        {
            Assert.Equal(whole.Advance(character), font.Advance(character), 5);
            using SKBitmap? expected = whole.Rasterise(character, 40, 2, 0.25f, out Vector2 expectedCorner);
            using SKBitmap? actual = font.Rasterise(character, 40, 2, 0.25f, out Vector2 actualCorner);
            Assert.Equal(expectedCorner, actualCorner);
            Assert.Equal(expected!.Bytes, actual!.Bytes);
        }
    }

    [Fact]
    public void WhatIsNoTrueTypeFontIsAClearError()
    {
        Assert.Throws<InvalidDataException>(() => FontSubset.Keep(Encoding.ASCII.GetBytes("not a font at all"), Kept));
        // The first 4096 bytes begin like a real font but break off early, a different failure
        // from the plain text above.
        byte[] font = File.ReadAllBytes("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf")[..4096];
        Assert.Throws<InvalidDataException>(() => FontSubset.Keep(font, Kept));
    }
}

using System.Text;
using SkiaSharp;

namespace Grelvo.Platform.Ui;

/// <summary>The pictures of characters, of every font and size, packed in rows onto a few shared pages.</summary>
internal static class GlyphCache
{
    /// <summary>Larger text is drawn magnified, so that any glyph with its outline fits a page.</summary>
    public const float LargestSize = 256;

    private const int PageSide = 1024;
    private const int MostPages = 6;

    /// <summary>Sizes, outlines and pen positions are told apart to this fraction of a pixel.</summary>
    private const float Steps = 4;

    /// <summary>From this size on nobody sees that a letter is half a pixel out.</summary>
    private const float WholePixelSize = 40;

    private static readonly Dictionary<Key, Glyph> sGlyphs = [];
    private static readonly List<Texture> sPages = [];
    private static PixelRect sRow;
    private static int sFreeingRequests;

    /// <summary>
    /// A character's picture. <paramref name="Box"/> is in pixels from the pen; no page means no ink.
    /// </summary>
    public readonly record struct Glyph(Texture? Page, Rect Uv, Rect Box);

    /// <summary>Changes when glyphs handed out earlier are gone.</summary>
    public static int Generation { get; private set; }

    /// <summary>The glyph for a pen that stands at <paramref name="penX"/>. All lengths are in pixels.</summary>
    public static Glyph Get(Font font, Rune character, float size, float outline, float penX)
    {
        penX = size < WholePixelSize ? Quantise(penX) : MathF.Round(penX);
        float whole = MathF.Floor(penX);
        var key = new Key(font.InstanceId, character, Quantise(size), Quantise(MathF.Min(outline, size)), penX - whole);
        if (!sGlyphs.TryGetValue(key, out Glyph glyph))
            sGlyphs[key] = glyph = Add(font, key);
        return glyph with { Box = glyph.Box with { X = glyph.Box.X + whole } };
    }

    /// <summary>
    /// Between frames: starts afresh once many sizes have piled up, when a screen has closed, or once a page is lost
    /// with the device's copy of it, as the pages keep no pixels of their own. Labels then ask again.
    /// </summary>
    public static void Trim()
    {
        bool isScreenClosed = sFreeingRequests != Graphics.FreeingRequests;
        sFreeingRequests = Graphics.FreeingRequests;
        if (sPages.Count > MostPages || (isScreenClosed && sPages.Count > 0) || sPages.Exists(page => page.IsDestroyed))
            Reset();
    }

    public static void Reset()
    {
        foreach (Texture page in sPages)
            page.DestroyNow();
        sPages.Clear();
        sGlyphs.Clear();
        Generation++;
    }

    private static float Quantise(float pixels) => MathF.Round(pixels * Steps) / Steps;

    private static Glyph Add(Font font, Key key)
    {
        using SKBitmap? bitmap = font.Rasterise(key.Character, key.Size, key.Outline, key.Shift, out Vector2 topLeft);
        if (bitmap is null || bitmap.Width > PageSide || bitmap.Height > PageSide)
            return default;

        PixelRect place = Reserve(bitmap.Width, bitmap.Height);
        Texture page = sPages[^1];
        page.SetPixels(place, bitmap.GetPixelSpan(), PixelFormat.Alpha);
        return new Glyph(page, page.ToUv(place),
            new Rect(topLeft.X, topLeft.Y - place.Height, place.Width, place.Height));
    }

    private static PixelRect Reserve(int width, int height)
    {
        if (sRow.Right + width > PageSide)
            sRow = new PixelRect(0, sRow.Bottom, 0, 0);
        if (sPages.Count == 0 || sRow.Y + height > PageSide)
        {
            sPages.Add(new Texture(PageSide, PageSide) { Name = "Glyphs", KeepsPixels = false });
            sRow = default;
        }

        var place = new PixelRect(sRow.Right, sRow.Y, width, height);
        sRow = sRow.Union(place);
        return place;
    }

    private readonly record struct Key(int Font, Rune Character, float Size, float Outline, float Shift);
}

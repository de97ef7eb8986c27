using System.Text;
using SkiaSharp;

namespace Grelvo.Platform.Ui;

/// <summary>A scalable font, from a TrueType or OpenType file.</summary>
public sealed class Font : Asset, IFontMetrics
{
    /// <summary>The built-in resource that <see cref="Default"/> is loaded from.</summary>
    public const string DefaultResource = "fonts/default";

    /// <summary>Outlines and advances are read once at this size and scaled from there.</summary>
    private const float MasterSize = 1000;

    private readonly SKFont mMaster;
    private readonly Dictionary<Rune, float> mAdvances = [];

    /// <exception cref="InvalidDataException">The bytes are no font file.</exception>
    public Font(ReadOnlySpan<byte> file)
    {
        using var data = SKData.CreateCopy(file);
        SKTypeface face = Typefaces.CreateTypeface(data) ?? throw new InvalidDataException("This is not a font file.");
        mMaster = new SKFont(face, MasterSize) { Hinting = SKFontHinting.None, LinearMetrics = true, Subpixel = true };
        using SKPath? capital = PathOf(new Rune('H'));
        CapHeight = capital is { IsEmpty: false } ? -capital.TightBounds.Top / MasterSize : 0.7f;
    }

    /// <summary>
    /// What turns font files into typefaces. Every typeface comes from the files that the game ships; the library has
    /// no manager that does not also list the system's fonts, so there is this one and never another.
    /// </summary>
    internal static SKFontManager Typefaces => SKFontManager.Default;

    /// <summary>The font of labels that have none of their own.</summary>
    public static Font? Default
    {
        get => field.OrNull() ?? (field = BuiltinResources.Load(DefaultResource) as Font);
        set;
    }

    public float LineHeight => 1.15f;

    public float CapHeight { get; }

    /// <summary>Whether it has a glyph for every character.</summary>
    public bool Covers(string text) => mMaster.ContainsGlyphs(text);

    public bool Has(Rune character) => mMaster.GetGlyph(character.Value) != 0;

    public float Advance(Rune character)
    {
        if (!mAdvances.TryGetValue(character, out float advance))
            mAdvances[character] = advance = mMaster.MeasureText([mMaster.GetGlyph(character.Value)]) / MasterSize;
        return advance;
    }

    /// <summary>Draws a character's coverage, with one clear pixel all round. Null for one without ink.</summary>
    /// <param name="character">What to draw.</param>
    /// <param name="size">The font size in pixels.</param>
    /// <param name="outline">By how many pixels the shape grows on every side, with round corners.</param>
    /// <param name="shift">How far right of a whole pixel the pen stands.</param>
    /// <param name="topLeft">Where the picture's corner lies from the pen, y up.</param>
    internal SKBitmap? Rasterise(Rune character, float size, float outline, float shift, out Vector2 topLeft)
    {
        topLeft = default;
        using SKPath? path = PathOf(character);
        if (path is null || path.IsEmpty)
            return null;

        float scale = size / MasterSize;
        SKRect ink = SKMatrix.CreateScaleTranslation(scale, scale, shift, 0).MapRect(path.TightBounds);
        SKRectI box = SKRectI.Ceiling(SKRect.Inflate(ink, outline + 1, outline + 1), outwards: true);
        topLeft = new Vector2(box.Left, -box.Top);

        var bitmap = new SKBitmap(new SKImageInfo(box.Width, box.Height, SKColorType.Alpha8));
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { IsAntialias = true, StrokeJoin = SKStrokeJoin.Round };
        canvas.Clear();
        canvas.Translate(shift - box.Left, -box.Top);
        canvas.Scale(scale);
        canvas.DrawPath(path, paint);
        if (outline > 0)
        {
            (paint.Style, paint.StrokeWidth) = (SKPaintStyle.Stroke, 2 * outline / scale);
            canvas.DrawPath(path, paint);
        }

        return bitmap;
    }

    private SKPath? PathOf(Rune character)
    {
        SKPath? path = mMaster.GetGlyphPath(mMaster.GetGlyph(character.Value));
        if (path is null || character.Value != '0')
            return path;
        using (path)
            return RingOf(path);
    }

    /// <summary>The two longest contours. A dot inside a zero makes prices and counts hard to read.</summary>
    private static SKPath RingOf(SKPath zero)
    {
        List<float> lengths = [];
        using var measure = new SKPathMeasure(zero);
        do
            lengths.Add(measure.Length);
        while (measure.NextContour());

        float shortestKept = lengths.OrderDescending().Take(2).Last();
        using var ring = new SKPathBuilder();
        measure.SetPath(zero);
        do
        {
            if (measure.Length >= shortestKept && measure.GetSegment(0, measure.Length, ring, startWithMoveTo: true))
                ring.Close();
        }
        while (measure.NextContour());
        return ring.Detach();
    }
}

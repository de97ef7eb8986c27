using System.Text;

namespace Grelvo.Platform.Ui;

/// <summary>
/// Shows a text. A label with a width wraps; when the text is still too large for its width, height or number of
/// lines, it shrinks. A side left at 0 follows the text.
/// </summary>
public sealed class Label : Widget
{
    /// <summary>The width of an outline that is given none, in font sizes.</summary>
    private const float UsualOutline = 0.1f;

    /// <summary>How far a shadow that is given no offset drops, in font sizes.</summary>
    private const float UsualShadowDrop = 0.09f;

    /// <summary>The gradient runs this far, in font sizes, below the baseline and above the capitals.</summary>
    private const float GradientOverhang = 0.1f;

    private readonly TextLayout mLayout = new();
    private WithFallback? mWithFallback;
    private TextSharpness mSharpness;
    private bool mIsLayoutStale = true;
    private int mGlyphGeneration;

    [Authored] public string Text { get; set => Change(ref field, value ?? ""); } = "";

    /// <summary>In UI units.</summary>
    [Authored] public int FontSize { get; set => Change(ref field, value); } = 32;

    /// <summary>Null for the default font. Giving one drops the bitmap font.</summary>
    [Authored]
    public Font? Font
    {
        get;
        set
        {
            Change(ref field, value);
            if (value is not null)
                BitmapFont = null;
        }
    }

    /// <summary>Draws the characters that <see cref="Font"/> lacks, such as another script's. Not for bitmap fonts.</summary>
    [Authored] public Font? FallbackFont { get; set => Change(ref field, value); }

    /// <summary>Wins over <see cref="Font"/>. Its sprites get a shadow but no outline.</summary>
    [Authored] public BitmapFont? BitmapFont { get; set => Change(ref field, value); }

    [Authored] public TextAlignment Alignment { get; set => Change(ref field, value); }

    /// <summary>0 for no limit.</summary>
    [Authored] public int MaxLines { get; set => Change(ref field, value); }

    /// <summary>Added between characters and between lines, in UI units.</summary>
    [Authored] public Vector2 Spacing { get; set => Change(ref field, value); }

    /// <summary>Multiplies the colour at the top of each line.</summary>
    [Authored] public Color GradientTop { get; set => Change(ref field, value); } = Color.White;

    /// <summary>Multiplies the colour at the bottom of each line.</summary>
    [Authored] public Color GradientBottom { get; set => Change(ref field, value); } = Color.White;

    /// <summary>Transparent for none. The outline colour of the label's material wins.</summary>
    [Authored] public Color Outline { get; set => Change(ref field, value); }

    /// <summary>In UI units; 0 for one that suits the font size.</summary>
    [Authored] public float OutlineWidth { get; set => Change(ref field, value); }

    /// <summary>Transparent for none. Under an outline an opaque one looks best, as the letters overlap.</summary>
    [Authored] public Color Shadow { get; set => Change(ref field, value); }

    /// <summary>In UI units; zero for a drop that suits the font size.</summary>
    [Authored] public Vector2 ShadowOffset { get; set => Change(ref field, value); }

    /// <summary>How many characters show. The rest keep their room, so that lines do not move as they appear.</summary>
    public int VisibleCharacters { get; set => Change(ref field, value); } = int.MaxValue;

    /// <summary>The font size after shrinking.</summary>
    public int FittedFontSize => Layout?.FontSize ?? FontSize;

    public int LineCount => Layout?.Lines.Count ?? 0;

    /// <summary>The room that the text takes.</summary>
    public Vector2 PrintedSize => Layout?.Size ?? Vector2.Zero;

    protected override Vector2 MeasuredSize =>
        new(Width > 0 ? Width : PrintedSize.X, Height > 0 ? Height : PrintedSize.Y);

    private IFontMetrics? Metrics =>
        BitmapFont.OrNull()
        ?? (FallbackFont.IsAlive() ? mWithFallback ??= new WithFallback(this) : (IFontMetrics?)ScalableFont);

    private Font? ScalableFont => Font.OrNull() ?? Font.Default;

    private Color OutlineColor => Material.OrNull()?.OutlineColor is { A: > 0 } given ? given : Outline;

    private float OutlineReach =>
        OutlineColor.A <= 0 || BitmapFont.IsAlive() ? 0 : OutlineWidth > 0 ? OutlineWidth : FontSize * UsualOutline;

    /// <summary>Null without a font.</summary>
    private TextLayout? Layout
    {
        get
        {
            if (Metrics is not { } font)
                return null;
            if (mIsLayoutStale)
            {
                var box = new Vector2(
                    Width > 0 ? Width - 2 * OutlineReach : float.PositiveInfinity,
                    Height > 0 ? Height : float.PositiveInfinity);
                mLayout.Fit(Text, font, FontSize, Spacing, box, MaxLines);
                mIsLayoutStale = false;
            }

            return mLayout;
        }
    }

    public override void MarkChanged()
    {
        base.MarkChanged();
        mIsLayoutStale = true;
    }

    /// <summary>Whether every character of a text can be drawn, by the font or by its fallback.</summary>
    public bool Covers(string text)
    {
        foreach (Rune character in text.EnumerateRunes())
        {
            bool has = Rune.IsControl(character)
                || (BitmapFont.OrNull() is { } drawn ? drawn.Find(character) != null : FontOf(character)?.Has(character) == true);
            if (!has)
                return false;
        }
        return true;
    }

    /// <summary>The middle of the gap before a character, in the label's own space.</summary>
    public Vector2 PositionOf(int index)
    {
        if (Layout is not { } layout)
            return Vector2.Zero;

        int line = layout.Lines.Count - 1;
        while (line > 0 && layout.Lines[line].Start > index)
            line--;
        Vector2 position = StartOf(line);
        for (int at = layout.Lines[line].Start, length; at < Math.Min(index, Text.Length); at += length)
            position.X += layout.Advance(layout.CharacterAt(at, out length));
        return position;
    }

    protected override bool RefreshContent() => Text.Length > 0;

    protected override void AdaptToScreen(ref Matrix3x2 toWorld)
    {
        if (mSharpness.Adapt(ref toWorld) || mGlyphGeneration != GlyphCache.Generation)
            base.MarkChanged();
        mGlyphGeneration = GlyphCache.Generation;
    }

    protected override void Fill(QuadMesh mesh, Color tint)
    {
        if (Layout is not { } layout)
            return;

        float shrink = (float)layout.FontSize / Math.Max(FontSize, 1);
        float outline = OutlineReach * shrink;
        if (Shadow.A > 0)
        {
            Vector2 offset = ShadowOffset == Vector2.Zero ? new Vector2(0, -FontSize * UsualShadowDrop) : ShadowOffset;
            Print(mesh, new Ink(Shadow, Shadow, outline, offset * shrink));
        }

        if (outline > 0)
            Print(mesh, new Ink(OutlineColor, OutlineColor, outline, Vector2.Zero));
        Print(mesh, new Ink(tint * GradientBottom, tint * GradientTop, 0, Vector2.Zero));
    }

    /// <summary>The left end of a line, half-way up its capitals.</summary>
    private Vector2 StartOf(int line)
    {
        float share = Alignment switch
        {
            TextAlignment.Left => 0,
            TextAlignment.Center => 0.5f,
            TextAlignment.Right => 1,
            _ => PivotOffset.X,
        };
        Rect area = Area;
        float margin = Width > 0 ? OutlineReach : 0;
        return new Vector2(
            area.X + margin + (area.Width - 2 * margin - mLayout.Lines[line].Width) * share,
            AreaOf(mLayout.Size).Max.Y - (line + 0.5f) * mLayout.LineStep + Spacing.Y / 2);
    }

    private void Print(QuadMesh mesh, Ink ink)
    {
        float capHeight = Metrics!.CapHeight * mLayout.FontSize;
        float overhang = GradientOverhang * mLayout.FontSize;
        for (int index = 0; index < mLayout.Lines.Count; index++)
        {
            TextLayout.Line line = mLayout.Lines[index];
            Vector2 pen = StartOf(index) + ink.Offset - new Vector2(0, capHeight / 2);
            (float low, float high) = (pen.Y - overhang, pen.Y + capHeight + overhang);
            for (int at = line.Start, length; at < Math.Min(line.End, VisibleCharacters); at += length)
            {
                Rune character = mLayout.CharacterAt(at, out length);
                if (GlyphOf(character, pen, ink.Outline) is ({ } texture, Rect uv, Rect box))
                {
                    mesh.Add(texture, box, uv,
                        ink.At(Maths.Progress(low, high, box.Min.Y)), ink.At(Maths.Progress(low, high, box.Max.Y)));
                }

                pen.X += mLayout.Advance(character);
            }
        }
    }

    /// <summary>A character's picture, with its box in the label's own space.</summary>
    private GlyphCache.Glyph GlyphOf(Rune character, Vector2 pen, float outline)
    {
        if (Rune.IsControl(character))
            return default;
        if (BitmapFont.OrNull() is { } drawn)
        {
            return drawn.Find(character) is { } sprite
                ? new(sprite.Texture, sprite.Uv, Rect.Between(pen, pen + sprite.Size * mLayout.FontSize / drawn.Size))
                : default;
        }

        float density = MathF.Min(mSharpness.PixelsPerUnit, GlyphCache.LargestSize / mLayout.FontSize);
        GlyphCache.Glyph glyph =
            GlyphCache.Get(FontOf(character)!, character, mLayout.FontSize * density, outline * density, pen.X * density);
        var baseline = new Vector2(0, MathF.Round(pen.Y * density));
        Rect box = Rect.Between((glyph.Box.Min + baseline) / density, (glyph.Box.Max + baseline) / density);
        return glyph with { Box = box };
    }

    /// <summary>The fallback font only for what the label's font lacks and the fallback has.</summary>
    private Font? FontOf(Rune character)
    {
        Font? own = ScalableFont;
        return FallbackFont.OrNull() is { } fallback && (own is null || (!own.Has(character) && fallback.Has(character)))
            ? fallback
            : own;
    }

    /// <summary>Lays out the label's font, with the fallback's advances where that draws.</summary>
    private sealed class WithFallback(Label label) : IFontMetrics
    {
        public float LineHeight => (label.ScalableFont ?? label.FallbackFont!).LineHeight;

        public float CapHeight => (label.ScalableFont ?? label.FallbackFont!).CapHeight;

        public float Advance(Rune character) => label.FontOf(character)!.Advance(character);
    }

    /// <summary>One pass over the text: shadow, outline or face.</summary>
    private readonly record struct Ink(Color Bottom, Color Top, float Outline, Vector2 Offset)
    {
        public Color At(float height) => Color.Lerp(Bottom, Top, height);
    }
}

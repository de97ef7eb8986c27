using System.Text;

namespace Grelvo.Platform.Ui;

/// <summary>Breaks a text into lines and finds the largest size at which it fits a box. Works in UI units.</summary>
internal sealed class TextLayout
{
    private const int SmallestSize = 6;

    /// <summary>As high as the screen. Shrinking goes size by size, so it must start somewhere sensible.</summary>
    private const int LargestSize = 1280;

    private const float Tolerance = 0.01f;

    private readonly List<Line> mLines = [];
    private string mText = "";
    private IFontMetrics? mFont;
    private Vector2 mSpacing;

    /// <summary>The characters from <paramref name="Start"/> up to, but without, <paramref name="End"/>.</summary>
    public readonly record struct Line(int Start, int End, float Width);

    public IReadOnlyList<Line> Lines => mLines;

    /// <summary>The size the text came out at.</summary>
    public int FontSize { get; private set; }

    /// <summary>The room the lines take.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>From one baseline to the next.</summary>
    public float LineStep => mFont!.LineHeight * FontSize + mSpacing.Y;

    /// <param name="box">The room there is; infinite on an axis without limit.</param>
    /// <param name="maxLines">0 for no limit.</param>
    public void Fit(string text, IFontMetrics font, int fontSize, Vector2 spacing, Vector2 box, int maxLines)
    {
        (mText, mFont, mSpacing) = (text, font, spacing);
        for (FontSize = Math.Clamp(fontSize, 1, LargestSize); ; FontSize--)
        {
            bool splitsWord = Break(box.X);
            // The first line's leading may stick out, so that a box as high as the font size holds one line.
            bool tooHigh = (mLines.Count - 1) * LineStep + FontSize > box.Y + Tolerance;
            bool tooLong = maxLines > 0 && mLines.Count > maxLines;
            if (FontSize <= SmallestSize || !(splitsWord || tooHigh || tooLong))
                return;
        }
    }

    /// <summary>How far the pen moves for a character, spacing included.</summary>
    public float Advance(Rune character) =>
        Rune.IsControl(character) ? 0 : mFont!.Advance(character) * FontSize + mSpacing.X;

    public Rune CharacterAt(int index, out int length)
    {
        Rune.DecodeFromUtf16(mText.AsSpan(index), out Rune character, out length);
        return character;
    }

    /// <returns>Whether a word had to be cut in two.</returns>
    private bool Break(float maxWidth)
    {
        mLines.Clear();
        bool splitsWord = false;
        float widest = 0;
        for (int start = 0; start <= mText.Length;)
        {
            Line line = NextLine(start, maxWidth, out start, ref splitsWord);
            mLines.Add(line);
            widest = MathF.Max(widest, line.Width);
        }

        Size = new Vector2(widest, mLines.Count * LineStep - mSpacing.Y);
        return splitsWord;
    }

    private Line NextLine(int start, float maxWidth, out int next, ref bool splitsWord)
    {
        var inked = new Line(start, start, 0);
        Line? lastBreak = null;
        int afterBreak = 0;
        bool mayBreak = false;
        float pen = 0;
        int index = start;
        for (int length; index < mText.Length && mText[index] != '\n'; index += length)
        {
            Rune character = CharacterAt(index, out length);
            pen += Advance(character);
            if (character.Value == ' ')
            {
                mayBreak = true;
                continue;
            }

            bool standsAlone = IsIdeograph(character);
            if ((mayBreak || standsAlone) && inked.End > start)
                (lastBreak, afterBreak) = (inked, index);
            mayBreak = standsAlone;

            float width = pen - mSpacing.X;
            if (width > maxWidth + Tolerance && inked.End > start)
            {
                splitsWord |= lastBreak is null;
                next = lastBreak is null ? index : afterBreak;
                return lastBreak ?? inked;
            }

            splitsWord |= width > maxWidth + Tolerance;
            inked = new Line(start, index + length, width);
        }

        next = index + 1;
        return inked;
    }

    /// <summary>Chinese and Japanese are written without spaces and may break anywhere.</summary>
    private static bool IsIdeograph(Rune character) => character.Value is >= 0x3040 and <= 0x9FFF;
}

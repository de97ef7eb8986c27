using System.Text;

namespace Grelvo.Platform.Ui;

/// <summary>What laying out text needs of a font, in fractions of the font size.</summary>
internal interface IFontMetrics
{
    float LineHeight { get; }

    /// <summary>Lines are centred on their capitals and digits, which is what looks centred on a button.</summary>
    float CapHeight { get; }

    float Advance(Rune character);
}

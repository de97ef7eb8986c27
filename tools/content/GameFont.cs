using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace Grelvo.Content;

/// <summary>The game's one typeface. Text in a drawing gets it whatever family it asks for.</summary>
internal sealed class GameFont : ITypefaceProvider
{
    private const string FilePath = "/usr/share/fonts/opentype/dosis/Dosis-ExtraBold.otf";

    private static readonly Lazy<SKTypeface> sTypeface = new(() => SKTypeface.FromData(SKData.CreateCopy(Read())));

    public static SKTypeface Typeface => sTypeface.Value;

    public static byte[] Read() => File.Exists(FilePath)
        ? File.ReadAllBytes(FilePath)
        : throw new ContentException(new Place(FilePath), "the font is not installed; run tools/setup.sh");

    public SKTypeface FromFamilyName(
        string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle) =>
        Typeface;
}

using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace Grelvo.Content;

/// <summary>The game's one typeface. Text in a drawing gets it whatever family it asks for.</summary>
internal sealed class GameFont : ITypefaceProvider
{
    private const string FileName = "Dosis-ExtraBold";

    /// <summary>Debian's place comes first, so that another copy cannot change the build there.</summary>
    private static readonly string[] sFolders =
    [
        "/usr/share/fonts/opentype/dosis", "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Join(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "fonts"),
    ];

    private static readonly Lazy<SKTypeface> sTypeface = new(() => SKTypeface.FromData(SKData.CreateCopy(Read())));

    public static SKTypeface Typeface => sTypeface.Value;

    public static byte[] Read() =>
        sFolders.SelectMany(folder => SourceFile.List(folder, $"{FileName}.?tf")).FirstOrDefault() is { } file
            ? File.ReadAllBytes(file.Path)
            : throw new ContentException(new Place(FileName), "the font is not installed; run tools/setup.sh");

    public SKTypeface FromFamilyName(
        string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle) =>
        Typeface;
}

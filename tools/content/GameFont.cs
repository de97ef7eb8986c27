using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace Grelvo.Content;

/// <summary>The game's one typeface. Text in a drawing gets it whatever family it asks for.</summary>
internal sealed class GameFont : ITypefaceProvider
{
    private const string FileName = "Dosis-ExtraBold";

    /// <summary>Has the kana and ideographs that the game's own face lacks; it is large, so it ships cut down.</summary>
    private const string FallbackFileName = "DroidSansFallbackFull";

    /// <summary>Debian's places come first, so that another copy cannot change the build there.</summary>
    private static readonly string[] sFolders =
    [
        "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Join(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "fonts"),
    ];

    private static readonly Lazy<SKTypeface> sTypeface = new(() => SKTypeface.FromData(SKData.CreateCopy(Read())));

    public static SKTypeface Typeface => sTypeface.Value;

    public static byte[] Read() => ReadInstalled("/usr/share/fonts/opentype/dosis", FileName);

    /// <summary>The fallback face with the glyphs of these characters alone.</summary>
    public static byte[] ReadFallback(string characters) =>
        FontSubset.Keep(ReadInstalled("/usr/share/fonts/truetype/droid", FallbackFileName), characters);

    public SKTypeface FromFamilyName(
        string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle) =>
        Typeface;

    private static byte[] ReadInstalled(string debianFolder, string fileName) =>
        sFolders.Prepend(debianFolder).SelectMany(folder => SourceFile.List(folder, $"{fileName}.?tf")).FirstOrDefault()
            is { } file
            ? File.ReadAllBytes(file.Path)
            : throw new ContentException(new Place(fileName), "the font is not installed; run tools/setup.sh");
}

namespace Grelvo.Content;

/// <summary>One picture to render: a self-contained SVG text with its palette variant applied.</summary>
/// <param name="Name">Its asset name: "sheet/name" for a sprite, any path for a loose texture.</param>
/// <param name="Sheet">Null for a loose texture.</param>
/// <param name="Width">In pixels, like the height.</param>
/// <param name="Scale">Pixels to the UI unit.</param>
/// <param name="Border">The nine-slice margins in UI units: left, top, right, bottom.</param>
internal sealed record Drawing(
    string Name, string? Sheet, Place Place, string Svg, int Width, int Height, float Scale, Vector2 Pivot,
    Vector4 Border, TextureWrap Wrap)
{
    /// <summary>Identifies the rendered pixels.</summary>
    public string Key { get; } = BuildCache.KeyOf(Rasteriser.Version, Svg);
}

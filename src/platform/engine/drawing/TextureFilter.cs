namespace Grelvo.Platform.Engine;

/// <summary>How a texture is sampled between its pixels. Textures have no mip levels, so the last two agree.</summary>
public enum TextureFilter : byte
{
    Point,
    Bilinear,
    Trilinear,
}

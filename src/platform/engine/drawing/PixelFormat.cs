namespace Grelvo.Platform.Engine;

/// <summary>How raw pixel data is laid out, 8 bits a channel. Package textures store these codes.</summary>
public enum PixelFormat : byte
{
    Rgba = 1,
    Rgb = 2,

    /// <summary>One byte of coverage for each white pixel.</summary>
    Alpha = 3,
}

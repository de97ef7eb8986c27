/*
 * Converts between encoded picture files and textures through Skia. Decoding writes straight into
 * a new texture's pixels, and both encoders go through one helper that reads them in place. Both
 * directions share one pixel description, so they agree on the layout.
 */
using SkiaSharp;

namespace Grelvo.Platform.Engine;

/// <summary>PNG and JPEG files to and from textures.</summary>
internal static class ImageCodec
{
    public static unsafe Texture Decode(ReadOnlySpan<byte> file)
    {
        using var data = SKData.CreateCopy(file);
        using SKCodec codec = SKCodec.Create(data) ?? throw new InvalidDataException("This is not a picture file.");
        SKSizeI size = codec.Info.Size;
        // The size comes from the file's header, so an oversized picture is refused before its
        // pixels are allocated.
        if (!Texture.IsValidSize(size.Width, size.Height))
            throw new InvalidDataException($"A picture of {size.Width} x {size.Height} pixels is too large.");

        var texture = new Texture(size.Width, size.Height);
        fixed (byte* pixels = texture.FreshPixels)
        {
            SKCodecResult result = codec.GetPixels(Describe(texture), (nint)pixels);
            // A file that is cut short gives IncompleteInput, which throws too, so no half-filled
            // texture is returned.
            if (result != SKCodecResult.Success)
                throw new InvalidDataException($"The picture is damaged ({result}).");
        }
        return texture;
    }

    public static byte[] EncodePng(Texture texture) => Encode(texture, SKEncodedImageFormat.Png, 100);

    public static byte[] EncodeJpeg(Texture texture, int quality) =>
        Encode(texture, SKEncodedImageFormat.Jpeg, quality);

    private static unsafe byte[] Encode(Texture texture, SKEncodedImageFormat format, int quality)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            // The pixmap only borrows the pinned pointer, so encoding has to finish inside the
            // fixed block.
            using var pixmap = new SKPixmap(Describe(texture), (nint)pixels);
            using SKData file = pixmap.Encode(format, quality)
                ?? throw new InvalidOperationException($"{texture} cannot be encoded as {format}.");
            return file.ToArray();
        }
    }

    /// <summary>
    /// Without a stride, Skia takes rows to be tightly packed, Width * 4 bytes apart.
    /// </summary>
    private static SKImageInfo Describe(Texture texture) =>
        new(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
}

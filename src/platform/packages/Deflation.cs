using System.IO.Compression;

namespace Grelvo.Platform.Packages;

/// <summary>Raw deflate, for content whose unpacked size is recorded beside it.</summary>
internal static class Deflation
{
    private const int MaxSize = 256 << 20;
    private const int MaxRatio = 1032;

    /// <summary>False for sizes that only damage explains, so that they are never allocated.</summary>
    public static bool IsPlausible(int packedSize, int size) =>
        packedSize is >= 0 and <= MaxSize && size is >= 0 and <= MaxSize && size <= (long)packedSize * MaxRatio;

    public static byte[] Pack(ReadOnlySpan<byte> content)
    {
        var packed = new MemoryStream();
        using (var stream = new DeflateStream(packed, CompressionLevel.Optimal))
            stream.Write(content);
        return packed.ToArray();
    }

    /// <summary>The content, unpacked as it is read.</summary>
    public static Stream Open(ArraySegment<byte> packed) =>
        new DeflateStream(new MemoryStream(packed.Array!, packed.Offset, packed.Count), CompressionMode.Decompress);

    /// <summary>False when the packed bytes do not fill <paramref name="content"/>.</summary>
    public static bool TryUnpack(ArraySegment<byte> packed, Span<byte> content)
    {
        try
        {
            using Stream stream = Open(packed);
            return stream.ReadAtLeast(content, content.Length, throwOnEndOfStream: false) == content.Length;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }
}

using System.IO.Hashing;
using System.Text;

namespace Grelvo.Platform.Packages;

/// <summary>What the package reader and writer share of the ZIP layout.</summary>
internal static class ZipFormat
{
    public const uint LocalSignature = 0x04034B50;
    public const uint DirectorySignature = 0x02014B50;
    public const uint EndSignature = 0x06054B50;

    public const int LocalHeaderSize = 30;
    public const int EndSize = 22;

    public const ushort Stored = 0;
    public const ushort Deflated = 8;

    /// <summary>Our extra field in a directory record: one byte, the entry's type.</summary>
    public const ushort TypeField = 0x3344;

    /// <summary>The entry list gives a name's length in one byte.</summary>
    public const int MaxNameLength = byte.MaxValue;

    public const int SealSize = 13;

    /// <summary>The archive comment. ZIP checks contents only; this also covers names, types and sizes.</summary>
    public static byte[] Seal(ReadOnlySpan<byte> directory) =>
        Encoding.ASCII.GetBytes($"dad3 {Crc32.HashToUInt32(directory):x8}");
}

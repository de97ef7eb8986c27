using System.IO.Hashing;

namespace Grelvo.Core;

/// <summary>The CRC-32 of IEEE 802.3.</summary>
public static class qz_crc
{
    public static int crc32(byte[] s, int idx, int size) => (int)Crc32.HashToUInt32(s.AsSpan(idx, size));

    /// <summary>The four bytes of the CRC-32, folded into one.</summary>
    public static byte crc8(byte[] buff, int idx, int size)
    {
        int crc = crc32(buff, idx, size);
        return (byte)(crc ^ (crc >> 8) ^ (crc >> 16) ^ (crc >> 24));
    }
}

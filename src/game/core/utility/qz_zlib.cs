using System.IO.Compression;

namespace Grelvo.Core;

/// <summary>
/// Deflates and inflates whole buffers as zlib streams (RFC 1950). Negative results are zlib's statuses.
/// </summary>
public static class qz_zlib
{
    public const int DefaultLevel = -1;

    private const int BestLevel = 9;
    private const int ProbeSize = 128;
    private const int StreamError = -2;
    private const int DataError = -3;
    private const int BufferError = -5;

    // The library's stream writes nothing at all for no data.
    private static ReadOnlySpan<byte> EmptyStream => [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01];

    /// <summary>Returns the number of bytes written; 0 when they do not fit.</summary>
    public static int compress(byte[] src, int ssize, byte[] dst, int dsize, int level)
    {
        if (level is < DefaultLevel or > BestLevel)
            return StreamError;
        var packed = new MemoryStream();
        using (var deflater = new ZLibStream(packed, new ZLibCompressionOptions { CompressionLevel = level }, true))
            deflater.Write(src, 0, ssize);
        ReadOnlySpan<byte> stream = ssize == 0 ? EmptyStream : packed.GetBuffer().AsSpan(0, (int)packed.Length);
        return stream.TryCopyTo(dst.AsSpan(0, dsize)) ? stream.Length : 0;
    }

    /// <summary>
    /// The inflated size, found in steps of <paramref name="tsize"/>; -1 for a damaged or cut-off stream.
    /// </summary>
    public static int getplainsize(byte[] src, int ssize, int tsize)
    {
        byte[] scratch = new byte[tsize];
        long size = 0;
        try
        {
            using ZLibStream inflater = OpenInflater(src, ssize);
            for (int count; size <= Array.MaxLength && (count = inflater.Read(scratch)) > 0;)
                size += count;
            return size <= Array.MaxLength ? (int)size : -1;
        }
        catch (Exception failure) when (failure is InvalidDataException or IOException)
        {
            return -1;
        }
    }

    /// <summary>
    /// Returns the number of bytes written; negative when the stream is not sound or they do not fit.
    /// </summary>
    public static int uncompress(byte[] src, int ssize, byte[] dst, int dsize)
    {
        try
        {
            using ZLibStream inflater = OpenInflater(src, ssize);
            int size = inflater.ReadAtLeast(dst.AsSpan(0, dsize), dsize, throwOnEndOfStream: false);
            return inflater.ReadByte() < 0 ? size : BufferError;
        }
        catch (EndOfStreamException)
        {
            return BufferError;
        }
        catch (Exception failure) when (failure is InvalidDataException or IOException)
        {
            return DataError;
        }
    }

    internal static bool TryInflate(byte[] packed, out byte[] plain)
    {
        int size = getplainsize(packed, packed.Length, ProbeSize);
        plain = new byte[Math.Max(size, 0)];
        return size >= 0 && uncompress(packed, packed.Length, plain, size) == size;
    }

    private static ZLibStream OpenInflater(byte[] packed, int size) =>
        new(new UnendingStream(packed, size), CompressionMode.Decompress);

    /// <summary>The same for arrays of their own length.</summary>
    public static class Zip
    {
        /// <summary>Empty when the result would be longer than the data.</summary>
        public static byte[] Compress(byte[] data)
        {
            byte[] packed = new byte[data.Length];
            return packed[..compress(data, data.Length, packed, packed.Length, BestLevel)];
        }

        /// <summary>Empty for anything but a complete stream.</summary>
        public static byte[] Uncompress(byte[] data) => TryInflate(data, out byte[] plain) ? plain : [];
    }

    /// <summary>
    /// The inflater takes the end of its input for the end of the stream. It never asks for more once it has seen the
    /// real end, so a read past the input shows that the stream is cut off.
    /// </summary>
    private sealed class UnendingStream(byte[] bytes, int size) : MemoryStream(bytes, 0, size)
    {
        // The span overload of a derived memory stream comes here too.
        public override int Read(byte[] buffer, int offset, int count) =>
            Position < Length ? base.Read(buffer, offset, count) : throw new EndOfStreamException();
    }
}

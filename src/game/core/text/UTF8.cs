using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Unicode;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

/// <summary>
/// Converts between UTF-8 and UTF-16 straight into the caller's buffer.
/// Malformed input decodes to nothing at all rather than to replacement characters.
/// </summary>
public static unsafe class UTF8
{
    private const int MaxBytesPerUnit = 3;

    private static readonly byte[] utf8cache = new byte[2048];

    /// <summary>The byte-order mark, which some editors put before a text.</summary>
    public static ReadOnlySpan<byte> Mark => "\uFEFF"u8;

    /// <summary>
    /// Returns the number of units written; 0 for malformed input. A sequence cut off by the end is dropped.
    /// </summary>
    public static int Decode(Span<char> destination, ReadOnlySpan<byte> source)
    {
        OperationStatus status = Utf8.ToUtf16(source, destination, out int read, out int written, false);
        bool isMalformed = status == OperationStatus.InvalidData
            && written < destination.Length
            && read + TrailingBytes(source[read]) < source.Length;
        return isMalformed ? 0 : written;
    }

    /// <inheritdoc cref="Decode(Span{char}, ReadOnlySpan{byte})"/>
    public static int Decode(char* pDest, int nDstLen, byte* pSrc, int nSrcLen) =>
        Decode(new Span<char>(pDest, Math.Max(nDstLen, 0)), new ReadOnlySpan<byte>(pSrc, Math.Max(nSrcLen, 0)));

    /// <summary>
    /// Returns the number of bytes written, stopping before a character that does not fit.
    /// An unpaired high surrogate is dropped; a low one is written like any other unit.
    /// </summary>
    public static int Convert(Span<byte> destination, ReadOnlySpan<char> source)
    {
        int total = 0;
        while (true)
        {
            OperationStatus status = Utf8.FromUtf16(source, destination[total..], out int read, out int written, false);
            total += written;
            if (status != OperationStatus.InvalidData)
                return total;

            char unit = source[read];
            source = source[(read + 1)..];
            if (char.IsHighSurrogate(unit))
                continue;
            ReadOnlySpan<byte> bytes = [(byte)(0xE0 | unit >> 12), Continuation(unit >> 6), Continuation(unit)];
            if (!bytes.TryCopyTo(destination[total..]))
                return total;
            total += bytes.Length;
        }
    }

    /// <inheritdoc cref="Convert(Span{byte}, ReadOnlySpan{char})"/>
    public static int Convert(byte* pDest, int nDstLen, char* pSrc, int nSrcLen) =>
        Convert(new Span<byte>(pDest, Math.Max(nDstLen, 0)), new ReadOnlySpan<char>(pSrc, Math.Max(nSrcLen, 0)));

    public static string Utf8ToString(ReadOnlySpan<byte> data)
    {
        char[] units = ArrayPool<char>.Shared.Rent(data.Length);
        string text = new(units, 0, Decode(units.AsSpan(0, data.Length), data));
        ArrayPool<char>.Shared.Return(units);
        return text;
    }

    public static string GetString(byte* sp, int sc) => sc <= 0 ? "" : Utf8ToString(new ReadOnlySpan<byte>(sp, sc));

    public static string GetString(nint sp, int sc) => GetString((byte*)sp, sc);

    /// <summary>The text before the first zero byte.</summary>
    public static string GetString(byte* sp) => GetString(sp, BytesCount(sp));

    /// <summary>A zero-terminated native copy, which the caller frees; null for a negative count.</summary>
    public static char* GetNativeChars(byte* sp, int sc, out int oc)
    {
        oc = 0;
        if (sc < 0)
            return null;
        var units = (char*)NativeMemory.Alloc(checked((sc + 1) * sizeof(char)), NativeMemoryType.None);
        oc = Decode(units, sc, sp, sc);
        units[oc] = '\0';
        return units;
    }

    /// <summary>
    /// The zero-terminated bytes of a text, in an array that the next call may overwrite. Main thread.
    /// </summary>
    public static byte[]? GetUtf8Cache(string? uri)
    {
        if (uri == null)
            return null;
        int capacity = uri.Length * MaxBytesPerUnit;
        byte[] bytes = capacity < utf8cache.Length ? utf8cache : new byte[capacity + 1];
        bytes[Convert(bytes.AsSpan(0, capacity), uri)] = 0;
        return bytes;
    }

    /// <summary>Replaces a file with the text, without a byte-order mark. A failure leaves the old file.</summary>
    public static void SaveText(string uri, string text, long limit)
    {
        byte[] bytes = new byte[text.Length * MaxBytesPerUnit];
        AtomicFile.Write(uri, bytes.AsSpan(0, Convert(bytes, text)), limit);
    }

    /// <summary>The number of bytes before the first zero.</summary>
    public static int BytesCount(byte* p) => MemoryMarshal.CreateReadOnlySpanFromNullTerminated(p).Length;

    /// <summary>Whether the byte continues a sequence.</summary>
    public static bool checkTrailing(byte b) => (b & 0xC0) == 0x80;

    private static byte Continuation(int bits) => (byte)(0x80 | (bits & 0x3F));

    private static int TrailingBytes(byte lead) => lead switch
    {
        < 0xC2 or > 0xFD => 0,
        < 0xE0 => 1,
        < 0xF0 => 2,
        < 0xF8 => 3,
        < 0xFC => 4,
        _ => 5,
    };
}

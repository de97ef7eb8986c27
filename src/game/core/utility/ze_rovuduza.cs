using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Grelvo.Core;

/// <summary>The utility library: small chores of time, files, texts, the device and the network. Main thread.</summary>
public static partial class ze_rovuduza
{
    // What a zlib stream may add to data that does not compress.
    private const int CompressionSlack = 64;

    /// <summary>Hook: sends a named event with its arguments to the scripts.</summary>
    public static Action<string, object?[]>? EventSender { get; set; }

    public static byte[] StrToBytes(string s) => Encoding.UTF8.GetBytes(s);

    public static byte[] SafeStrToBytes(string? s) => StrToBytes(s ?? "");

    /// <summary>The text before the first zero byte.</summary>
    public static string BytesToStr(ReadOnlySpan<byte> b) => Encoding.UTF8.GetString(StrAdd0(b));

    /// <summary>The bytes before the first zero; all of them when there is none.</summary>
    public static ReadOnlySpan<byte> StrAdd0(ReadOnlySpan<byte> b) =>
        b.IndexOf((byte)0) is >= 0 and int end ? b[..end] : b;

    /// <summary>The text as a zlib stream in Base64.</summary>
    public static string StrCompress(string s) => Convert.ToBase64String(Compress(StrToBytes(s)) ?? []);

    /// <summary>The empty text for anything but a complete zlib stream; what is not Base64 throws.</summary>
    public static string StrUncompress(string s) => BytesToStr(qz_zlib.Zip.Uncompress(Convert.FromBase64String(s)));

    /// <summary>False, with no bytes, for anything but a complete zlib stream.</summary>
    public static bool json_decompress(byte[] src, out byte[] buf) => qz_zlib.TryInflate(src, out buf);

    /// <summary>Escapes every byte, letters too.</summary>
    public static string UrlEncode(string s) => string.Concat(StrToBytes(s).Select(value => $"%{value:x2}"));

    public static string Md5Sum(string s) => new qz_md5().CalcMD5String(StrToBytes(s));

    public static bool IsNumOrLetter(string s) => s != "" && s.All(char.IsAsciiLetterOrDigit);

    /// <summary>"0" in place of no text.</summary>
    public static string cast_0(string? s) => string.IsNullOrEmpty(s) ? "0" : s;

    /// <summary>The parts between "*".</summary>
    public static string[] load_string(string? s) => string.IsNullOrEmpty(s) ? [] : s.Split('*');

    /// <summary>The parts between commas.</summary>
    public static string[] load_string_dot(string? s) => string.IsNullOrEmpty(s) ? [] : s.Split(',');

    /// <summary>The integers between "*"; an empty part is 0.</summary>
    public static int[] load_int(string? s) => Array.ConvertAll(load_string(s), Parse<int>);

    /// <summary>The integers between commas; an empty part is 0.</summary>
    public static int[] load_int_dot(string? s) => Array.ConvertAll(load_string_dot(s), Parse<int>);

    /// <summary>The numbers between "*", each of which may stand in parentheses; an empty part is 0.</summary>
    public static float[] load_float(string? s) =>
        Array.ConvertAll(load_string(s), part => Parse<float>(part is ['(', .. string inner, _] ? inner : part));

    /// <summary>Cuts toward zero to n decimals.</summary>
    public static float FixFloat(float f, int n) => FPMath.Truncate(f, MathF.Pow(10f, n));

    public static Vector3 FixVector3(Vector3 v, int n) => new(FixFloat(v.X, n), FixFloat(v.Y, n), FixFloat(v.Z, n));

    /// <summary>The four bytes with points between them, the lowest first.</summary>
    public static string IPToStr(uint ip) => $"{(byte)ip}.{(byte)(ip >> 8)}.{(byte)(ip >> 16)}.{(byte)(ip >> 24)}";

    public static ushort NToH(ushort port) => BinaryPrimitives.ReverseEndianness(port);

    private static T Parse<T>(string part) where T : IParsable<T> =>
        T.Parse(cast_0(part), CultureInfo.InvariantCulture);

    private static byte[]? Compress(byte[] plain)
    {
        byte[] packed = new byte[plain.Length + CompressionSlack];
        int size = qz_zlib.compress(plain, plain.Length, packed, packed.Length, qz_zlib.DefaultLevel);
        return size > 0 ? packed[..size] : null;
    }
}

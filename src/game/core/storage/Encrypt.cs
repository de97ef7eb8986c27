using System.Text;

namespace Grelvo.Core;

/// <summary>
/// Keeps saved text from being read at a glance. There is no key: a record is a random header byte, whose two low bits
/// choose how bits are exchanged, followed by the text's UTF-8 bytes, each inverted and exchanged.
/// </summary>
public static class Encrypt
{
    private const int HeaderCount = 252;
    private const int SelfTestDraws = 10_000;

    private static readonly UTF8Encoding Strict =
        new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Returns the header, which the caller stores before the bytes.</summary>
    public static byte EncryptString(string text, out byte[] byteArray)
    {
        byteArray = Encoding.UTF8.GetBytes(text);
        return EncryptBytes(byteArray);
    }

    /// <summary>The same in place.</summary>
    public static byte EncryptBytes(Span<byte> bytes)
    {
        if (bytes.IsEmpty)
            return 0;
        byte header = DrawHeader();
        Scramble(bytes, header);
        return header;
    }

    /// <summary>
    /// Unscrambles a whole record in place. One that does not come out as UTF-8 gives the empty text.
    /// </summary>
    public static void DecryptString(byte[] byteArray, out string text)
    {
        text = "";
        if (byteArray.Length == 0)
            return;
        Span<byte> body = byteArray.AsSpan(1);
        Scramble(body, byteArray[0]);
        try
        {
            text = Strict.GetString(body);
        }
        catch (DecoderFallbackException failure)
        {
            FWDebugUtil.LogError("DecryptString Error {0}.", failure.Message);
        }
    }

    /// <summary>A self-test that logs every random byte that does not come back.</summary>
    public static void TestDecrypt()
    {
        for (int draw = 0; draw < SelfTestDraws; draw++)
        {
            byte header = DrawHeader();
            byte plain = (byte)Rng.Range(0, byte.MaxValue);
            byte scrambled = Scramble(plain, header);
            if (Scramble(scrambled, header) != plain)
                FWDebugUtil.LogError("DecryptString Error.{0},{1}", header, scrambled);
        }
    }

    private static byte DrawHeader() => (byte)Rng.Range(0, HeaderCount);

    private static void Scramble(Span<byte> bytes, byte header)
    {
        foreach (ref byte value in bytes)
            value = Scramble(value, header);
    }

    // Inverts the byte and exchanges its outermost 1 to 4 bits. Doing that twice gives the byte back.
    private static byte Scramble(byte value, byte header)
    {
        int width = (header & 3) + 1;
        int distance = 8 - width;
        int middle = (0xFF >> width) & (0xFF << width);
        int inverted = value ^ 0xFF;
        return (byte)((inverted & middle) | (inverted << distance) | (inverted >> distance));
    }
}

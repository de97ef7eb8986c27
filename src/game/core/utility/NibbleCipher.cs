namespace Grelvo.Core;

/// <summary>
/// The cipher behind <see cref="qz_csm"/> and <see cref="msger"/>. A pass slides over the data one nibble at a time,
/// round the end to the start; each step mixes two neighbours with the next key byte and substitutes them.
/// It keeps casual eyes out of a file and is no protection against an attacker.
/// </summary>
internal sealed class NibbleCipher(byte[] encodeTable, byte[] decodeTable)
{
    public byte[] DecodeTable => decodeTable;

    /// <summary>From an encode table, a permutation of all bytes, in hexadecimal.</summary>
    public static NibbleCipher FromHex(string permutation)
    {
        byte[] table = Convert.FromHexString(permutation);
        byte[] inverse = [.. Enumerable.Range(0, table.Length).Select(value => (byte)table.IndexOf((byte)value))];
        return new NibbleCipher(table, inverse);
    }

    /// <summary>Two nibbles for each byte, the high one first.</summary>
    public static byte[] Split(ReadOnlySpan<byte> bytes)
    {
        byte[] nibbles = new byte[2 * bytes.Length];
        for (int i = 0; i < bytes.Length; i++)
            (nibbles[2 * i], nibbles[2 * i + 1]) = Split(bytes[i]);
        return nibbles;
    }

    public static (byte High, byte Low) Split(byte value) => ((byte)(value >> 4), (byte)(value & 0x0F));

    public static byte Join(byte high, byte low) => (byte)(high << 4 | low);

    public static byte[] Join(byte[] nibbles)
    {
        byte[] bytes = new byte[nibbles.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = Join(nibbles[2 * i], nibbles[2 * i + 1]);
        return bytes;
    }

    /// <param name="evolveKey">Enciphers the key in turn, with the enciphered data as its key.</param>
    public void Encode(Span<byte> data, Span<byte> key, int passes, bool evolveKey)
    {
        (byte[] nibbles, byte[] keyNibbles) = (Split(data), Split(key));
        for (int pass = 0; pass < passes; pass++)
            EncodePass(nibbles, keyNibbles);
        Join(nibbles).CopyTo(data);
        if (evolveKey)
            Encode(key, data, passes: 1, evolveKey: false);
    }

    /// <param name="evolveKey">Leaves the key as the encoding left its own.</param>
    public void Decode(Span<byte> data, Span<byte> key, int passes, bool evolveKey)
    {
        (byte[] nibbles, byte[] keyNibbles) = (Split(data), Split(key));
        if (evolveKey)
            Encode(key, data, passes: 1, evolveKey: false);
        for (int pass = 0; pass < passes; pass++)
            DecodePass(nibbles, keyNibbles);
        Join(nibbles).CopyTo(data);
    }

    public void EncodePass(byte[] nibbles, byte[] key)
    {
        for (int i = 0; i < nibbles.Length; i++)
        {
            int next = (i + 1) % nibbles.Length;
            (nibbles[i], nibbles[next]) = Split(encodeTable[Join(nibbles[i], nibbles[next]) ^ KeyByte(key, i)]);
        }
    }

    public void DecodePass(byte[] nibbles, byte[] key)
    {
        for (int i = nibbles.Length - 1; i >= 0; i--)
        {
            int next = (i + 1) % nibbles.Length;
            (nibbles[i], nibbles[next]) = Split((byte)(decodeTable[Join(nibbles[i], nibbles[next])] ^ KeyByte(key, i)));
        }
    }

    private static byte KeyByte(byte[] key, int step)
    {
        int position = step % (key.Length / 2) * 2;
        return Join(key[position], key[position + 1]);
    }
}

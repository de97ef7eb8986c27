using System.Buffers.Binary;
using System.Text;

namespace Grelvo.Core;

/// <summary>
/// Builds messages: little-endian writers, and the nibble cipher on windows of a buffer with its own tables.
/// </summary>
public static class msger
{
    private const int Passes = 2;
    private const int ClientKeyLength = 8;

    private static readonly NibbleCipher Cipher = NibbleCipher.FromHex(
        "29b75ae8acde8da0a13ed1b4711beeab39f98485faf5e6f2a39cafce060d1302" +
        "d8200056c7986a4f3ac8cc96f02625447832a75023fe978bbc3f487f70d641b0" +
        "e9951cdd400edfc3e2d777cf03214eb2a4cb893680f11d33d4ef304682c467f8" +
        "3c5f43dac98614b36dfb11581e65e018b8db7bd9c5663ba82eba830955936b8f" +
        "52be7e4538341f4a8c372d4bdc4d2bd01a499eb19b0b94e32f72225e0ab9ebe4" +
        "60359ad569ad2a42683d2c5359fcae99c1e5eabf0cbb311512278ef6a6057d10" +
        "7919b6046ee10f8a9d5b0887a96cff73927490247c6fd3f46164a2cd47b5917a" +
        "ec4ced5c515da59f6216cac2f375d2578876c6c001bde76317548107aa28fdf7");

    private static byte[] m_d => Cipher.DecodeTable;

    public static void WriteInt(int offset, int value, byte[] bytes) =>
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(offset), value);

    public static void WriteShort(int offset, short value, byte[] bytes) =>
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(offset), value);

    public static void WriteByte(int offset, byte value, byte[] bytes) => bytes[offset] = value;

    public static void WriteBytes(byte[] source, int offset, byte[] target) => source.CopyTo(target, offset);

    /// <summary>Unix time in seconds.</summary>
    public static uint GetTime() => (uint)(Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    public static byte[] bit8_to_bit4array_with_idx(byte[] buf, int idx, int len) =>
        NibbleCipher.Split(buf.AsSpan(idx, len));

    public static byte[] bit8_to_bit4array(byte[] buf) => NibbleCipher.Split(buf);

    public static void bit4_to_bit8array_nonew(byte[] buf, byte[] rst, int idx) =>
        NibbleCipher.Join(buf).CopyTo(rst, idx);

    public static byte[] bit4_to_bit8array(byte[] buf) => NibbleCipher.Join(buf);

    /// <summary>
    /// Enciphers a window of the data with a window of the key, which evolves in its own place when asked.
    /// </summary>
    public static void encode2_with_idx(
        byte[] dat, int idx, int len, byte[] key, int kidx, int klen, bool change_key) =>
        Cipher.Encode(dat.AsSpan(idx, len), key.AsSpan(kidx, klen), Passes, change_key);

    public static void decode2_with_idx(
        byte[] dat, int idx, int len, byte[] key, int kidx, int klen, bool change_key) =>
        Cipher.Decode(dat.AsSpan(idx, len), key.AsSpan(kidx, klen), Passes, change_key);

    public static void encode2(byte[] dat, byte[] key, bool change_key) => Cipher.Encode(dat, key, Passes, change_key);

    public static void decode2(byte[] dat, byte[] key, bool change_key) => Cipher.Decode(dat, key, Passes, change_key);

    /// <summary>The decode table serves as the key.</summary>
    public static void encode2_easy(byte[] dat, int idx, int len) =>
        encode2_with_idx(dat, idx, len, m_d, 0, m_d.Length, change_key: false);

    public static void decode2_easy(byte[] dat, int idx, int len) =>
        decode2_with_idx(dat, idx, len, m_d, 0, m_d.Length, change_key: false);

    /// <summary>Eight bytes of the decode table serve as the key.</summary>
    public static void encode2_with_clidx(byte[] dat, int idx, int len, int clidx) =>
        encode2_with_idx(dat, idx, len, m_d, clidx, ClientKeyLength, change_key: false);

    /// <summary>Logs a text on its way through the cipher and back. The key given is not used.</summary>
    public static void Test(string dat, string key)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(dat);
        FWDebugUtil.Log("before en:" + Encoding.ASCII.GetString(bytes));
        encode2_easy(bytes, 0, bytes.Length);
        FWDebugUtil.Log("after en:" + Encoding.ASCII.GetString(bytes));
        decode2_easy(bytes, 0, bytes.Length);
        FWDebugUtil.Log("after de:" + Encoding.ASCII.GetString(bytes));
        FWDebugUtil.Log("str:" + Encoding.UTF8.GetString(bytes));
    }
}

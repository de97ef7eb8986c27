namespace Grelvo.Core;

/// <summary>The keyed cipher of small files. It works in place; data and key each need at least one byte.</summary>
public static class qz_csm
{
    // Never change this table: stored purchases would no longer decipher, and the journal would delete them.
    private static readonly NibbleCipher BuiltIn = NibbleCipher.FromHex(
        "e42a4543061b376752c0037b4e795b696847b640ea04724ad14830afdb6fe22f" +
        "1ad373b3d242e650c9531d186adfae4631cf1f6d2538ad3d8651f9bde7dd2ea4" +
        "577fb9e8ebb7c2917c711e94fe70de227e0f7a8010ab07be2cbb34ece365fd5f" +
        "fca04f5939c601981c5887969c8ba6bc4905443a00085c29d9a5f3b1a9d69d6b" +
        "c32384994ceec5c7c1280cd56017208a818db4c8b80b3fcc880dff190e6113f7" +
        "95dacdf093212d35d4f511cbb0edf8ac4bf6c43c2689a85d775663784112322b" +
        "ce09e53eb285d79bbaa355a183bf2462aa90827d669fd8e9fa1527754df1f45a" +
        "caa25e0a6c9a3b8e6e021674b5d092339714368c64e1e09ea7f2efdc76fb548f");

    private static NibbleCipher sWorking = BuiltIn;

    /// <summary>Goes back to the built-in tables.</summary>
    public static void resetMapping() => sWorking = BuiltIn;

    /// <summary>Works with this permutation of all bytes and its inverse from now on.</summary>
    public static void setMapping(byte[] e, byte[] d) => sWorking = new NibbleCipher(e, d);

    /// <summary>Two passes. The key evolves, and does so in the same way when the data is deciphered.</summary>
    public static void encode2(byte[] dat, byte[] key) => sWorking.Encode(dat, key, passes: 2, evolveKey: true);

    public static void decode2(byte[] dat, byte[] key) => sWorking.Decode(dat, key, passes: 2, evolveKey: true);

    public static void encode3(byte[] dat, byte[] key) => sWorking.Encode(dat, key, passes: 3, evolveKey: true);

    public static void decode3(byte[] dat, byte[] key) => sWorking.Decode(dat, key, passes: 3, evolveKey: true);

    public static void encode3_nochangekey(byte[] dat, byte[] key) =>
        sWorking.Encode(dat, key, passes: 3, evolveKey: false);

    public static void decode3_nochangekey(byte[] dat, byte[] key) =>
        sWorking.Decode(dat, key, passes: 3, evolveKey: false);

    /// <summary>One pass, on arrays of nibbles.</summary>
    public static void _4bit_encode(byte[] dat, byte[] key) => sWorking.EncodePass(dat, key);

    /// <inheritdoc cref="_4bit_encode"/>
    public static void _4bit_decode(byte[] dat, byte[] key) => sWorking.DecodePass(dat, key);

    public static byte[] bit8_to_bit4array(byte[] buf) => NibbleCipher.Split(buf);

    public static byte[] bit4_to_bit8array(byte[] buf) => NibbleCipher.Join(buf);

    public static (byte High, byte Low) bit8to4(byte value) => NibbleCipher.Split(value);

    public static byte bit4to8(byte high, byte low) => NibbleCipher.Join(high, low);
}

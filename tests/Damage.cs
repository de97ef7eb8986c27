namespace Grelvo.Tests;

/// <summary>Spoilt copies of a file's bytes.</summary>
internal static class Damage
{
    /// <summary>The file cut short at every length.</summary>
    public static IEnumerable<byte[]> Truncations(byte[] file) =>
        Enumerable.Range(0, file.Length).Select(n => file[..n]);

    /// <summary>The file as a bad build might be signed: "cut" short by half, or with 4 KB "changed".</summary>
    public static byte[] Spoilt(byte[] file, string how)
    {
        if (how == "cut")
            return file[..(file.Length / 2)];
        byte[] copy = [.. file];
        int length = Math.Min(4096, copy.Length);
        new Random(file.Length).NextBytes(copy.AsSpan(Math.Max(copy.Length / 2 - length / 2, 0), length));
        return copy;
    }

    /// <summary>The file with one bit flipped: the lowest, then the highest, of every byte.</summary>
    public static IEnumerable<byte[]> BitFlips(byte[] file)
    {
        for (int i = 0; i < 2 * file.Length; i++)
        {
            byte[] copy = [.. file];
            copy[i / 2] ^= (byte)(i % 2 == 0 ? 0x01 : 0x80);
            yield return copy;
        }
    }
}

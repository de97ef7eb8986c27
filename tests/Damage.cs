namespace Grelvo.Tests;

/// <summary>Spoilt copies of a file's bytes.</summary>
internal static class Damage
{
    /// <summary>The file cut short at every length.</summary>
    public static IEnumerable<byte[]> Truncations(byte[] file) =>
        Enumerable.Range(0, file.Length).Select(n => file[..n]);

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

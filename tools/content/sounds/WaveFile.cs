/*
 * Writes the header fields and then the samples in the order that the WAV format lays down,
 * replacing a file that is already there.
 */
using System.Runtime.InteropServices;

namespace Grelvo.Content;

/// <summary>Writes mono samples as a WAV file, for listening to a recipe outside the game.</summary>
internal static class WaveFile
{
    /// <summary>
    /// The bytes that follow the RIFF size, up to the samples: 4 for "WAVE", 8 + 16 for the format
    /// chunk and 8 for the data chunk's head. One second at 32000 Hz gives 36 + 64000.
    /// </summary>
    private const int HeaderRest = 36;
    private const int FormatSize = 16;
    private const short Pcm = 1;

    public static void Write(string path, short[] samples, int sampleRate)
    {
        using var writer = new BinaryWriter(File.Create(path));
        ReadOnlySpan<byte> data = MemoryMarshal.AsBytes(samples.AsSpan());
        writer.Write("RIFF"u8);
        writer.Write(HeaderRest + data.Length);
        writer.Write("WAVEfmt "u8);
        writer.Write(FormatSize);
        writer.Write(Pcm);
        writer.Write((short)1); // Channels.
        writer.Write(sampleRate);
        writer.Write(sampleRate * sizeof(short));
        writer.Write((short)sizeof(short));
        writer.Write((short)(8 * sizeof(short)));
        writer.Write("data"u8);
        writer.Write(data.Length);
        writer.Write(data);
    }
}

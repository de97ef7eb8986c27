using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Grelvo.Platform.Engine;

/// <summary>A sound in memory, as 16-bit samples with its channels interleaved.</summary>
public sealed class AudioClip : Asset
{
    private const int WaveHeaderSize = 12;
    private const int ChunkHeaderSize = 8;
    private const int FormatChunkSize = 16;
    private const int PcmFormat = 1;
    private const int BitsPerSample = 16;

    private readonly ReadOnlyMemory<byte> mBytes;

    public AudioClip(ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
        : this(new ReadOnlyMemory<byte>([.. MemoryMarshal.AsBytes(samples)]), sampleRate, channels)
    {
    }

    /// <summary>Keeps the samples' bytes, which must not change afterwards.</summary>
    internal AudioClip(ReadOnlyMemory<byte> bytes, int sampleRate, int channels)
    {
        mBytes = bytes;
        if (sampleRate <= 0 || channels is not (1 or 2) || Samples.Length % channels != 0)
            throw new InvalidDataException($"{Samples.Length} samples make no {channels} channels at {sampleRate} Hz.");
        SampleRate = sampleRate;
        Channels = channels;
    }

    public ReadOnlySpan<short> Samples => MemoryMarshal.Cast<byte, short>(mBytes.Span);

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>In seconds.</summary>
    public float Length => (float)(Samples.Length / Channels) / SampleRate;

    /// <summary>Reads a WAV file's content.</summary>
    /// <exception cref="InvalidDataException">It is not whole, or not 16-bit PCM in mono or stereo.</exception>
    public static AudioClip Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < WaveHeaderSize || !file.StartsWith("RIFF"u8) || !file[8..].StartsWith("WAVE"u8))
            throw new InvalidDataException("This is not a WAV file.");

        ReadOnlySpan<byte> format = FindChunk(file, "fmt "u8);
        if (format.Length < FormatChunkSize || BinaryPrimitives.ReadUInt16LittleEndian(format) != PcmFormat
            || BinaryPrimitives.ReadUInt16LittleEndian(format[14..]) != BitsPerSample)
        {
            throw new InvalidDataException("Only 16-bit PCM sounds are supported.");
        }
        return new AudioClip(MemoryMarshal.Cast<byte, short>(FindChunk(file, "data"u8)),
            BinaryPrimitives.ReadInt32LittleEndian(format[4..]), BinaryPrimitives.ReadUInt16LittleEndian(format[2..]));
    }

    private static ReadOnlySpan<byte> FindChunk(ReadOnlySpan<byte> file, ReadOnlySpan<byte> tag)
    {
        ReadOnlySpan<byte> rest = file[WaveHeaderSize..];
        while (rest.Length >= ChunkHeaderSize)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(rest[4..]);
            if (size < 0 || size > rest.Length - ChunkHeaderSize)
                break;
            if (rest.StartsWith(tag))
                return rest.Slice(ChunkHeaderSize, size);
            rest = rest[Math.Min(rest.Length, ChunkHeaderSize + size + size % 2)..];
        }
        throw new InvalidDataException("The WAV file is cut short.");
    }
}

using System.Runtime.InteropServices;

namespace Grelvo.Platform.Engine;

/// <summary>A sound in memory, as 16-bit samples with its channels interleaved.</summary>
public sealed class AudioClip : Asset
{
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
}

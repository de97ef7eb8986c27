namespace Grelvo.Platform.Engine;

/// <summary>
/// Turns the mix down for as long as it would clip, and no longer. One that fits passes unchanged, a block late: the
/// gain reaches what a peak needs before the peak is heard, so nothing is cut off.
/// </summary>
internal sealed class Limiter
{
    /// <summary>A little below full scale, which leaves room for whatever resamples the output.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>In frames: how far the limiter looks ahead, and so how late the mix is heard.</summary>
    public const int BlockFrames = 64;

    /// <summary>
    /// How quickly the gain comes back once the peaks have passed: short, so that a burst of effects turns the music
    /// down only while it sounds, and long enough not to follow the waves of a deep boom.
    /// </summary>
    private const float ReleaseSeconds = 0.08f;

    private readonly int mChannels;
    private readonly float mRelease;
    private readonly float[] mHeld;
    private float mHeldPeak;

    public Limiter(int sampleRate, int channels)
    {
        mChannels = channels;
        mHeld = new float[BlockFrames * channels];
        mRelease = 1 - MathF.Exp(-1 / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain at the end of the last block, 1 while nothing is limited.</summary>
    public float Gain { get; private set; } = 1;

    /// <summary>Takes in the next block and gives back the one before it, limited.</summary>
    /// <param name="block">Of <see cref="BlockFrames"/> frames with their channels interleaved.</param>
    public void Process(Span<float> block)
    {
        float peak = Ceiling;
        foreach (float sample in block)
            peak = MathF.Max(peak, MathF.Abs(sample));

        // The gain that the held block and the one after it need: it is reached within the held block by a straight
        // glide down, or approached from below on the way up, so it never stands above what either block's peak needs.
        float wanted = Ceiling / MathF.Max(peak, mHeldPeak);
        float start = Gain, fall = (wanted - start) / BlockFrames;
        float gain = start;
        for (int frame = 0; frame < BlockFrames; frame++)
        {
            gain = wanted < start ? start + fall * (frame + 1) : gain + (wanted - gain) * mRelease;
            for (int channel = 0; channel < mChannels; channel++)
            {
                int index = frame * mChannels + channel;
                (mHeld[index], block[index]) = (block[index], Math.Clamp(mHeld[index] * gain, -Ceiling, Ceiling));
            }
        }
        (Gain, mHeldPeak) = (gain, peak);
    }
}

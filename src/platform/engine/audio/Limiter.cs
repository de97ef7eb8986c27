namespace Grelvo.Platform.Engine;

/// <summary>
/// Turns the mix down for as long as it would clip, and no longer. One that fits passes unchanged, a block late: the
/// gain reaches what a peak needs before the peak is heard, so nothing is cut off. A peak counts where the wave goes
/// between the samples as well as on them, as the converter that plays the stream draws it: two loud samples on either
/// side of a crest let the wave rise above both, and a limit of the samples alone let ordinary clicks over the music
/// reach above full scale.
/// </summary>
internal sealed class Limiter
{
    /// <summary>
    /// The loudest that the wave may reach, between the samples too: 1.1 dB below full scale, which leaves a tenth of a
    /// dB under the usual -1 for the gain that changes from one sample to the next.
    /// </summary>
    public const float Ceiling = 0.8810f;

    /// <summary>In frames: how far the limiter looks ahead, and so how late the mix is heard.</summary>
    public const int BlockFrames = 64;

    /// <summary>
    /// How quickly the gain comes back once the peaks have passed: short, so that a burst of effects turns the music
    /// down only while it sounds, and long enough not to follow the waves of a deep boom.
    /// </summary>
    private const float ReleaseSeconds = 0.08f;

    /// <summary>Points that are looked at between two samples, and one on each: four times the sample rate.</summary>
    private const int Oversampling = 4;

    /// <summary>Samples to either side that the wave between two of them is drawn from.</summary>
    private const int Reach = 16;

    /// <summary>
    /// The frames over which the gain glides down. The peak of a block is only known up to <see cref="Reach"/> frames
    /// before its end, since the wave there depends on samples still to come; those frames are measured with the next
    /// block, so the gain stands where they need it by the time they are heard.
    /// </summary>
    private const int GlideFrames = BlockFrames - Reach;

    /// <summary>The weights of the samples around a point between two of them: a quarter, half, three quarters along.</summary>
    private static readonly float[][] sBetween = [.. Enumerable.Range(1, Oversampling - 1).Select(Weights)];

    /// <summary>How far the wave between the samples can rise above the largest of those that it is drawn from.</summary>
    private static readonly float sMostRise = sBetween.Max(weights => weights.Sum(MathF.Abs));

    private readonly int mChannels;
    private readonly float mRelease;

    /// <summary>The block that is heard next, then the one that came in after it, with their channels interleaved.</summary>
    private readonly float[] mWindow;

    /// <summary>The peak of the frames measured with the block before, which this block is heard with.</summary>
    private float mHeldPeak;

    public Limiter(int sampleRate, int channels)
    {
        mChannels = channels;
        mWindow = new float[2 * BlockFrames * channels];
        mRelease = 1 - MathF.Exp(-1 / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain at the end of the last block, 1 while nothing is limited.</summary>
    public float Gain { get; private set; } = 1;

    /// <summary>Takes in the next block and gives back the one before it, limited.</summary>
    /// <param name="block">Of <see cref="BlockFrames"/> frames with their channels interleaved.</param>
    public void Process(Span<float> block)
    {
        Span<float> window = mWindow;
        int blockSamples = BlockFrames * mChannels;
        block.CopyTo(window[blockSamples..]);
        float peak = MathF.Max(Ceiling, PeakFrom(BlockFrames - Reach));

        // The gain that the frames heard now and the ones measured with them need: it is reached by a straight glide
        // down before the frames measured now begin, or approached from below on the way up, so it never stands above
        // what either peak needs.
        float wanted = Ceiling / MathF.Max(peak, mHeldPeak);
        float start = Gain, fall = (wanted - start) / GlideFrames;
        float gain = start;
        for (int frame = 0; frame < BlockFrames; frame++)
        {
            gain = wanted < start ? start + fall * Math.Min(frame + 1, GlideFrames) : gain + (wanted - gain) * mRelease;
            for (int channel = 0; channel < mChannels; channel++)
            {
                int index = frame * mChannels + channel;
                block[index] = Math.Clamp(window[index] * gain, -Ceiling, Ceiling);
            }
        }
        window[blockSamples..].CopyTo(window);
        (Gain, mHeldPeak) = (gain, peak);
    }

    /// <summary>
    /// The highest that the wave reaches over a block's worth of frames from the first, in any channel; or, where it
    /// cannot reach the ceiling, as in most of the music, what the samples reach, which spares drawing the wave.
    /// </summary>
    private float PeakFrom(int first)
    {
        ReadOnlySpan<float> window = mWindow;
        float loudest = 0;
        int from = (first - Reach + 1) * mChannels, to = (first + BlockFrames + Reach) * mChannels;
        foreach (float sample in window[from..to])
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        if (loudest * sMostRise <= Ceiling)
            return loudest;

        float peak = 0;
        for (int frame = first; frame < first + BlockFrames; frame++)
        {
            for (int channel = 0; channel < mChannels; channel++)
            {
                peak = MathF.Max(peak, MathF.Abs(window[frame * mChannels + channel]));
                int around = (frame - Reach + 1) * mChannels + channel;
                foreach (float[] weights in sBetween)
                {
                    float sum = 0;
                    for (int k = 0; k < weights.Length; k++)
                        sum += weights[k] * window[around + k * mChannels];
                    peak = MathF.Max(peak, MathF.Abs(sum));
                }
            }
        }
        return peak;
    }

    /// <summary>A windowed sinc through the samples around a point that lies that many quarters past a sample.</summary>
    private static float[] Weights(int quarters)
    {
        var weights = new float[2 * Reach];
        for (int k = 0; k < weights.Length; k++)
        {
            double distance = k - Reach + 1 - (double)quarters / Oversampling;
            double window = 0.5 + 0.5 * Math.Cos(Math.PI * distance / Reach);
            weights[k] = (float)(window * Math.Sin(Math.PI * distance) / (Math.PI * distance));
        }
        return weights;
    }
}

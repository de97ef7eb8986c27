namespace Grelvo.Desktop;

/// <summary>Turns the mix down for as long as it would clip. One that fits passes unchanged.</summary>
internal struct Limiter()
{
    /// <summary>A little below full scale, which leaves room for whatever resamples the output.</summary>
    public const float Ceiling = 0.95f;

    private const float AttackSeconds = 0.001f;
    private const float ReleaseSeconds = 0.25f;

    private float mGain = 1;

    /// <summary>Limits the next stretch of sound in place.</summary>
    /// <param name="samples">With their channels interleaved.</param>
    /// <param name="samplesPerSecond">Of all channels together.</param>
    public void Process(Span<float> samples, int samplesPerSecond)
    {
        float peak = Ceiling;
        foreach (float sample in samples)
            peak = MathF.Max(peak, MathF.Abs(sample));

        // The gain glides, as a step would click; only a peak that comes before it has arrived is cut.
        float wanted = Ceiling / peak;
        float share = 1 / ((wanted < mGain ? AttackSeconds : ReleaseSeconds) * samplesPerSecond);
        foreach (ref float sample in samples)
        {
            mGain += (wanted - mGain) * share;
            sample = Math.Clamp(sample * mGain, -Ceiling, Ceiling);
        }
    }
}

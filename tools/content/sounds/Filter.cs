namespace Grelvo.Content;

/// <summary>A two-pole state-variable filter, which stays stable while its cut-off moves.</summary>
/// <param name="resonance">0 is flat; towards 1 it rings at the cut-off.</param>
internal sealed class Filter(double resonance)
{
    private const double HighestCutoff = 0.45 * SoundRecipe.SampleRate;

    private readonly double mDamping = Math.Sqrt(2) * (1 - Math.Clamp(resonance, 0, 0.98));
    private double mBand;
    private double mLow;

    public (double Low, double High) Pass(double input, double hertz)
    {
        double gain = Math.Tan(Math.PI * Math.Min(hertz, HighestCutoff) / SoundRecipe.SampleRate);
        double band = (mBand + gain * (input - mLow)) / (1 + gain * (gain + mDamping));
        double low = mLow + gain * band;
        mBand = 2 * band - mBand;
        mLow = 2 * low - mLow;
        return (low, input - mDamping * band - low);
    }
}

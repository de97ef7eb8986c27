namespace Grelvo.Content;

/// <summary>
/// How loud a sound is heard: the broadcast measure of loudness (a K-weighted mean square, in LUFS) over windows of a
/// chosen length or gated over a whole loop, and the true peak between the samples.
/// </summary>
internal sealed class Loudness
{
    /// <summary>The measure's own offset, which makes a full-scale 997 Hz sine read -3.01.</summary>
    private const double Offset = -0.691;

    /// <summary>Where the gated measure ignores a block outright, in LUFS.</summary>
    private const double AbsoluteGate = -70;

    /// <summary>How far below the ungated level a block is left out of the gated measure, in LU.</summary>
    private const double RelativeGate = 10;

    private const double BlockSeconds = 0.4;
    private const double BlockHopSeconds = 0.1;

    /// <summary>Windows are taken this often, in seconds: close enough that no onset falls between two.</summary>
    private const double HopSeconds = 0.001;

    private const int Oversampling = 4;

    /// <summary>Taps of the interpolator to either side of a point between samples.</summary>
    private const int InterpolatorReach = 16;

    private readonly double[] mSums;
    private readonly bool mIsLoop;
    private readonly int mSampleRate;

    /// <param name="isLoop">Whether the end runs on into the start, as in music.</param>
    public Loudness(ReadOnlySpan<float> samples, int sampleRate, bool isLoop)
    {
        (mSampleRate, mIsLoop) = (sampleRate, isLoop);
        double[] weighted = Weighted(samples, sampleRate, isLoop);
        mSums = new double[weighted.Length + 1];
        for (int i = 0; i < weighted.Length; i++)
            mSums[i + 1] = mSums[i] + weighted[i] * weighted[i];
        TruePeak = ToDecibels(PeakBetweenSamples(samples, isLoop));
    }

    /// <summary>The highest level reached between the samples as well as on them, in dB below full scale.</summary>
    public double TruePeak { get; }

    private int Length => mSums.Length - 1;

    public static double ToDecibels(double level) => 20 * Math.Log10(level);

    /// <summary>The loudest window of the given length, in LUFS. A sound shorter than it counts as one window.</summary>
    public double Loudest(double seconds) => Windows(seconds).DefaultIfEmpty(double.NegativeInfinity).Max();

    /// <summary>
    /// The loudness that is exceeded in the given share of the windows that are not silent: 0.1 gives the loud notes
    /// of a tune that are ordinary for it, where its loudest window is a single accent.
    /// </summary>
    public double Exceeded(double seconds, double share)
    {
        double[] heard = [.. Windows(seconds).Where(level => level > AbsoluteGate).Order()];
        return heard.Length == 0 ? double.NegativeInfinity : heard[(int)((heard.Length - 1) * (1 - share))];
    }

    /// <summary>The gated loudness of the whole, in LUFS, as a player hears it across the loop.</summary>
    public double Integrated()
    {
        double[] blocks = [.. Windows(BlockSeconds, BlockHopSeconds).Where(level => level > AbsoluteGate)];
        if (blocks.Length == 0)
            return double.NegativeInfinity;
        double gate = Average(blocks) - RelativeGate;
        return Average([.. blocks.Where(level => level > gate)]);

        static double Average(double[] levels) => ToLoudness(levels.Average(level => Math.Pow(10, (level - Offset) / 10)));
    }

    private static double ToLoudness(double meanSquare) => Offset + 10 * Math.Log10(meanSquare);

    private IEnumerable<double> Windows(double seconds, double hopSeconds = HopSeconds)
    {
        int size = Math.Max(1, (int)Math.Round(seconds * mSampleRate));
        int hop = Math.Max(1, (int)Math.Round(hopSeconds * mSampleRate));
        if (!mIsLoop && size >= Length)
        {
            yield return ToLoudness(mSums[^1] / size);
            yield break;
        }

        int last = mIsLoop ? Length - 1 : Length - size;
        for (int start = 0; start <= last; start += hop)
        {
            int end = start + size;
            // A window of a loop that runs past its end takes the rest from its start.
            double sum = end <= Length ? mSums[end] - mSums[start] : mSums[^1] - mSums[start] + mSums[end % Length];
            yield return ToLoudness(sum / size);
        }
    }

    /// <summary>The two filters of the measure: a shelf that stands for the head, and a high pass below the bass.</summary>
    private static double[] Weighted(ReadOnlySpan<float> samples, int sampleRate, bool isLoop)
    {
        Biquad shelf = Biquad.HighShelf(sampleRate), highPass = Biquad.HighPass(sampleRate);
        var weighted = new double[samples.Length];
        // A loop is heard over and over, so its first round sets the filters' state for the one that is measured.
        for (int round = isLoop ? 0 : 1; round < 2; round++)
        {
            for (int i = 0; i < samples.Length; i++)
                weighted[i] = highPass.Pass(shelf.Pass(samples[i]));
        }
        return weighted;
    }

    /// <summary>Interpolates three points between each pair of samples with a windowed sinc.</summary>
    private static double PeakBetweenSamples(ReadOnlySpan<float> samples, bool isLoop)
    {
        double peak = 0;
        foreach (float sample in samples)
            peak = Math.Max(peak, Math.Abs(sample));

        double[][] taps = [.. Enumerable.Range(1, Oversampling - 1).Select(Taps)];
        for (int i = 0; i < samples.Length; i++)
        {
            foreach (double[] phase in taps)
            {
                double sum = 0;
                for (int k = 0; k < phase.Length; k++)
                    sum += phase[k] * At(samples, i + k - InterpolatorReach + 1, isLoop);
                peak = Math.Max(peak, Math.Abs(sum));
            }
        }
        return peak;

        static double[] Taps(int phase) => [.. Enumerable.Range(0, 2 * InterpolatorReach).Select(k =>
        {
            double distance = k - InterpolatorReach + 1 - (double)phase / Oversampling;
            double window = 0.5 + 0.5 * Math.Cos(Math.PI * distance / InterpolatorReach);
            return window * (distance == 0 ? 1 : Math.Sin(Math.PI * distance) / (Math.PI * distance));
        })];
    }

    private static float At(ReadOnlySpan<float> samples, int index, bool isLoop) =>
        isLoop ? samples[((index % samples.Length) + samples.Length) % samples.Length]
            : index >= 0 && index < samples.Length ? samples[index] : 0;

    /// <summary>A second-order filter in direct form, from the measure's analogue prototypes at any sample rate.</summary>
    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double mIn1, mIn2, mOut1, mOut2;

        public static Biquad HighShelf(int sampleRate)
        {
            const double Hertz = 1681.974450955533, GainDecibels = 3.999843853973347, Q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * Hertz / sampleRate);
            double high = Math.Pow(10, GainDecibels / 20), band = Math.Pow(high, 0.4996667741545416);
            double a0 = 1 + k / Q + k * k;
            return new Biquad((high + band * k / Q + k * k) / a0, 2 * (k * k - high) / a0,
                (high - band * k / Q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / Q + k * k) / a0);
        }

        public static Biquad HighPass(int sampleRate)
        {
            const double Hertz = 38.13547087602444, Q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * Hertz / sampleRate);
            double a0 = 1 + k / Q + k * k;
            return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / Q + k * k) / a0);
        }

        public double Pass(double input)
        {
            double output = b0 * input + b1 * mIn1 + b2 * mIn2 - a1 * mOut1 - a2 * mOut2;
            (mIn2, mIn1, mOut2, mOut1) = (mIn1, input, mOut1, output);
            return output;
        }
    }
}

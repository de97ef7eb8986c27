namespace Grelvo.Content;

/// <summary>
/// A sound effect or a piece of music: voices that are mixed, given room and brought to the loudness of their role.
/// </summary>
internal sealed class SoundRecipe
{
    /// <summary>Raise this when the same recipe would give other samples.</summary>
    public const string Version = "sound 2";

    /// <summary>Where the game looks for sounds.</summary>
    public const string Folder = "Sounds/";

    public const int SampleRate = 32000;

    private const double MaxSeconds = 300;
    private const double RoomTail = 2;
    private const double RoomFeedback = 0.78;
    private const double RoomDamping = 0.3;
    private const double DiffusionGain = 0.5;
    private const double Inaudible = 0.002;
    private const int FadeOutSamples = SampleRate / 200;

    /// <summary>How far from its start a loop looks for a zero crossing to start on.</summary>
    private const int ZeroSearchSamples = SampleRate / 50;

    /// <summary>Rounds of bringing a sound to its loudness and holding its transients under the cap.</summary>
    private const int LevelRounds = 4;

    /// <summary>Closer than this to its target, a sound is left as it is, in LU.</summary>
    private const double CloseEnough = 0.05;

    /// <summary>Where the transients are held, in dB below full scale: under the cap, with room for the peaks between.</summary>
    private const double LimiterCeiling = SoundLevel.PeakCap - 0.5;

    /// <summary>How far ahead of a transient the gain begins to dip, and how long it takes to come back, in samples.</summary>
    private const int LimiterReach = SampleRate * 3 / 1000;

    // In samples, and without common factors, so that the echoes do not pile up into a tone.
    private static readonly int[] RoomDelays = [809, 929, 1031, 1129];
    private static readonly int[] DiffusionDelays = [401, 163];

    private readonly DataNode mSource;
    private readonly Voice[] mVoices;
    private readonly double mReverb, mEchoDelay, mEchoLevel;
    private readonly double? mLoop;

    public SoundRecipe(DataNode source)
    {
        mSource = source.AllowOnly("voices", "role", "tempo", "loop", "transpose", "reverb", "echo");
        Role = PlainValues.ReadEnum<SoundRole>(source.Required("role"));
        double beat = 60 / (Within(source["tempo"], 1, 1000) ?? 60);
        double transpose = source["transpose"]?.Number ?? 0;
        mVoices = [.. source.Required("voices").Members.Select(voice => new Voice(voice.Value, beat, transpose))];
        mLoop = Within(source["loop"], 0.01, 1000) * beat;
        mReverb = Within(source["reverb"], 0, 1) ?? 0;
        if (source["echo"] is not { } echo)
            return;
        (mEchoDelay, mEchoLevel) = echo.Items is [DataNode delay, DataNode level]
            ? (Within(delay, 0.001, 4)!.Value * beat, Within(level, 0.01, 0.9)!.Value)
            : throw echo.Error("an echo is [delay, level]");
    }

    public SoundRole Role { get; }

    public bool IsLoop => mLoop is not null;

    /// <summary>A span of time; null when the recipe does not give it.</summary>
    public static double? Time(DataNode? node) => Within(node, 0, 1000);

    public short[] Render()
    {
        double echoTail = mEchoLevel == 0 ? 0 : mEchoDelay * Math.Log(Inaudible, mEchoLevel);
        double seconds = mVoices.Select(voice => voice.End(mLoop)).Append(mLoop ?? 0).Max() + echoTail + RoomTail;
        if (seconds > MaxSeconds)
            throw mSource.Error($"the sound is longer than {MaxSeconds} seconds");

        float[] mix = new float[(int)(seconds * SampleRate)];
        foreach ((int index, Voice voice) in mVoices.Index())
            voice.AddTo(mix, mLoop, new Random(index));
        AddEcho(mix);
        if (mReverb > 0)
            AddRoom(mix);
        if (mLoop is { } loop)
            mix = Wrapped(mix, (int)Math.Round(loop * SampleRate));

        float peak = mix.Max(Math.Abs);
        if (!float.IsNormal(peak))
            throw mSource.Error("the sound is silent");
        mix = mLoop is null ? Trimmed(mix, peak * Inaudible) : StartingOnZero(mix);
        BringToLevel(mix);
        return Array.ConvertAll(mix, sample => (short)Math.Round(Math.Clamp(sample, -1, 1) * short.MaxValue));
    }

    private static double? Within(DataNode? node, double min, double max) =>
        node is null || (node.Number >= min && node.Number <= max)
            ? node?.Number
            : throw node.Error($"expected a number from {min} to {max}");

    /// <summary>
    /// Scales the sound to its role's loudness. Where its true peak would then pass the cap, a one-shot has its
    /// transients held down and is measured again; a loop, which has none to speak of, is only turned down.
    /// </summary>
    private void BringToLevel(float[] mix)
    {
        SoundLevel level = SoundLevel.Of(Role);
        for (int round = 0; round < LevelRounds; round++)
        {
            var loudness = new Loudness(mix, SampleRate, IsLoop);
            double change = level.Target - level.Measure(loudness);
            bool isOver = loudness.TruePeak + change > SoundLevel.PeakCap;
            if (isOver && IsLoop)
                change = SoundLevel.PeakCap - loudness.TruePeak;
            Scale(mix, change);
            if (isOver && !IsLoop)
                Limit(mix, (float)Math.Pow(10, LimiterCeiling / 20));
            else if (Math.Abs(change) < CloseEnough)
                break;
        }

        double excess = new Loudness(mix, SampleRate, IsLoop).TruePeak - SoundLevel.PeakCap;
        if (excess > 0)
            Scale(mix, -excess);
    }

    private static void Scale(float[] mix, double decibels)
    {
        float gain = (float)Math.Pow(10, decibels / 20);
        for (int i = 0; i < mix.Length; i++)
            mix[i] *= gain;
    }

    /// <summary>
    /// Holds every sample under the ceiling. The gain that each needs is taken at its lowest within reach and then
    /// averaged over the same reach, so it glides down ahead of a transient and back after it, and never stands above
    /// what a sample needs.
    /// </summary>
    private static void Limit(float[] mix, float ceiling)
    {
        float[] needed = Array.ConvertAll(mix, sample => Math.Min(1, ceiling / Math.Abs(sample)));
        float[] lowest = new float[mix.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            float gain = 1;
            for (int k = Math.Max(0, i - LimiterReach); k <= Math.Min(mix.Length - 1, i + LimiterReach); k++)
                gain = Math.Min(gain, needed[k]);
            lowest[i] = gain;
        }
        for (int i = 0; i < mix.Length; i++)
        {
            double sum = 0;
            for (int k = i - LimiterReach; k <= i + LimiterReach; k++)
                sum += k >= 0 && k < mix.Length ? lowest[k] : 1;
            mix[i] *= (float)(sum / (2 * LimiterReach + 1));
        }
    }

    private void AddEcho(float[] mix)
    {
        int delay = (int)(mEchoDelay * SampleRate);
        for (int i = delay; delay > 0 && i < mix.Length; i++)
            mix[i] += (float)(mix[i - delay] * mEchoLevel);
    }

    /// <summary>Damped delays side by side make the tail, and all-pass delays smear it.</summary>
    private void AddRoom(float[] mix)
    {
        double[] room = new double[mix.Length];
        foreach (int delay in RoomDelays)
        {
            double[] line = new double[delay];
            double damped = 0;
            for (int i = 0; i < mix.Length; i++)
            {
                room[i] += line[i % delay] / RoomDelays.Length;
                damped = double.Lerp(line[i % delay], damped, RoomDamping);
                line[i % delay] = mix[i] + damped * RoomFeedback;
            }
        }
        foreach (int delay in DiffusionDelays)
        {
            double[] line = new double[delay];
            for (int i = 0; i < room.Length; i++)
            {
                double delayed = line[i % delay];
                line[i % delay] = room[i] + delayed * DiffusionGain;
                room[i] = delayed - line[i % delay] * DiffusionGain;
            }
        }
        for (int i = 0; i < mix.Length; i++)
            mix[i] += (float)(room[i] * mReverb);
    }

    /// <summary>What rings past the end sounds at the beginning, so that the loop has no seam.</summary>
    private static float[] Wrapped(float[] mix, int length)
    {
        for (int i = length; i < mix.Length; i++)
            mix[i % length] += mix[i];
        return mix[..length];
    }

    /// <summary>Turns the loop to start where its wave is nearest to zero; it still runs on without a seam.</summary>
    private static float[] StartingOnZero(float[] loop)
    {
        int start = 0;
        for (int i = 1; i < Math.Min(loop.Length, ZeroSearchSamples); i++)
        {
            if (Math.Abs(loop[i]) < Math.Abs(loop[start]))
                start = i;
        }
        return [.. loop[start..], .. loop[..start]];
    }

    private static float[] Trimmed(float[] mix, double silence)
    {
        int end = Math.Min(mix.Length, Array.FindLastIndex(mix, sample => Math.Abs(sample) > silence) + FadeOutSamples);
        for (int i = 1; i < FadeOutSamples; i++)
            mix[end - i] *= (float)(i - 1) / FadeOutSamples;
        return mix[..end];
    }
}

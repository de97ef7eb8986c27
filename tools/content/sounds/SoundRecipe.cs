namespace Grelvo.Content;

/// <summary>A sound effect or a piece of music: voices that are mixed, given room and brought to a set peak.</summary>
internal sealed class SoundRecipe
{
    /// <summary>Raise this when the same recipe would give other samples.</summary>
    public const string Version = "sound 1";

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

    // In samples, and without common factors, so that the echoes do not pile up into a tone.
    private static readonly int[] RoomDelays = [809, 929, 1031, 1129];
    private static readonly int[] DiffusionDelays = [401, 163];

    private readonly DataNode mSource;
    private readonly Voice[] mVoices;
    private readonly double mPeak, mReverb, mEchoDelay, mEchoLevel;
    private readonly double? mLoop;

    public SoundRecipe(DataNode source)
    {
        mSource = source.AllowOnly("voices", "tempo", "loop", "transpose", "peak", "reverb", "echo");
        double beat = 60 / (Within(source["tempo"], 1, 1000) ?? 60);
        double transpose = source["transpose"]?.Number ?? 0;
        mVoices = [.. source.Required("voices").Members.Select(voice => new Voice(voice.Value, beat, transpose))];
        mLoop = Within(source["loop"], 0.01, 1000) * beat;
        mPeak = Within(source["peak"], 0.01, 1) ?? 0.5;
        mReverb = Within(source["reverb"], 0, 1) ?? 0;
        if (source["echo"] is not { } echo)
            return;
        (mEchoDelay, mEchoLevel) = echo.Items is [DataNode delay, DataNode level]
            ? (Within(delay, 0.001, 4)!.Value * beat, Within(level, 0.01, 0.9)!.Value)
            : throw echo.Error("an echo is [delay, level]");
    }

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
        if (mLoop is null)
            mix = Trimmed(mix, peak * Inaudible);
        return Array.ConvertAll(mix, sample => (short)Math.Round(sample / peak * mPeak * short.MaxValue));
    }

    private static double? Within(DataNode? node, double min, double max) =>
        node is null || (node.Number >= min && node.Number <= max)
            ? node?.Number
            : throw node.Error($"expected a number from {min} to {max}");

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

    private static float[] Trimmed(float[] mix, double silence)
    {
        int end = Math.Min(mix.Length, Array.FindLastIndex(mix, sample => Math.Abs(sample) > silence) + FadeOutSamples);
        for (int i = 1; i < FadeOutSamples; i++)
            mix[end - i] *= (float)(i - 1) / FadeOutSamples;
        return mix[..end];
    }
}

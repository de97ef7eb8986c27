/*
 * Turns one voice of a recipe into samples. The constructor reads the settings and makes either a
 * single note or a line of them, and nothing in the voice changes after that. End and AddTo both
 * lay the notes out in seconds through Timed: SoundRecipe sizes its buffer by End, then has AddTo
 * play the notes into it with the same loop. Play makes each sample in turn, from the oscillator
 * through the filters to envelope, tremolo and volume.
 */
namespace Grelvo.Content;

/// <summary>One instrument of a recipe with what it plays: a single sound, or a line of notes.</summary>
internal sealed class Voice
{
    private const double SampleTime = 1.0 / SoundRecipe.SampleRate;
    private const double SoftVolume = 0.5;

    /// <summary>The exponent at which a decay has fallen by 60 dB.</summary>
    private const double Silent = 6.9;

    private readonly Wave mWave;
    /// <summary>
    /// Ratio multiplies the note's frequency; Decay is in seconds, and 0 means that the partial
    /// does not fade by itself.
    /// </summary>
    private readonly (double Ratio, double Level, double Decay)[] mPartials;
    private readonly Sweep? mGlide, mBend, mLowPass, mHighPass;
    private readonly Sweep mVolume;
    /// <summary>
    /// X is the rate and Y the depth. Vibrato and tremolo have their rate in hertz, the modulation
    /// as a multiple of the note's frequency.
    /// </summary>
    private readonly Vector2 mVibrato, mTremolo, mModulation;
    private readonly double mAttack, mDecay, mSustain, mRelease, mResonance, mTranspose;
    private readonly double mStart, mStepTime, mLineTime;
    private readonly double? mLength;
    /// <summary>
    /// Null repeats the line until the loop is full, or plays it once where there is no loop.
    /// </summary>
    private readonly int? mRepeat;
    private readonly List<Note> mNotes;

    /// <param name="beat">The seconds in one unit of "at" and "step".</param>
    public Voice(DataNode source, double beat, double transpose)
    {
        source.AllowOnly("wave", "partials", "pitch", "bend", "transpose", "notes", "step", "repeat", "at", "length",
            "volume", "attack", "decay", "sustain", "release", "lowpass", "highpass", "resonance", "vibrato", "tremolo",
            "fm");
        mWave = source["wave"] is { } wave ? PlainValues.ReadEnum<Wave>(wave) : Wave.Sine;
        mPartials = [.. source["partials"]?.Items.Select(ReadPartial) ?? [(1, 1, 0)]];
        mGlide = Sweep.Read(source["pitch"], ReadPitch);
        mBend = Sweep.Read(source["bend"], node => node.Number);
        mLowPass = Sweep.Read(source["lowpass"], ReadPitch);
        mHighPass = Sweep.Read(source["highpass"], ReadPitch);
        mVolume = Sweep.Read(source["volume"], node => node.Number) ?? new Sweep([1]);
        (mVibrato, mTremolo, mModulation) = (Pair("vibrato"), Pair("tremolo"), Pair("fm"));
        mResonance = source["resonance"]?.Number ?? 0;
        mTranspose = transpose + (source["transpose"]?.Number ?? 0);

        DataNode? line = source["notes"];
        mStart = (SoundRecipe.Time(source["at"]) ?? 0) * beat;
        mLength = SoundRecipe.Time(source["length"]) ?? (line is null ? 0.2 : null);
        // A missing step stays null through the product, so the default applies: for a single
        // sound its length, which sets repeats end to end, and for a line half a beat, or 0.25 s
        // when a beat lasts 0.5 s.
        mStepTime = SoundRecipe.Time(source["step"]) * beat ?? (line is null ? mLength!.Value : beat / 2);
        mRepeat = source["repeat"]?.Integer ?? (line is null ? 1 : null);
        int steps = 1;
        mNotes = line is null ? [new Note(0, 1, OwnPitch, false)] : Note.ReadLine(line, OwnPitch, out steps);
        mLineTime = steps * mStepTime;
        // Timed divides by the line's time to count its rounds, so zero must not get past here.
        if (mLineTime < SampleTime)
            throw source.Error("the voice takes no time");

        mAttack = SoundRecipe.Time(source["attack"]) ?? 0.004;
        // By default a single sound fades over its length, while the notes of a line get 0 and
        // hold full level whatever the sustain.
        mDecay = SoundRecipe.Time(source["decay"]) ?? (line is null ? mLength!.Value : 0);
        mSustain = source["sustain"]?.Number ?? 0;
        mRelease = SoundRecipe.Time(source["release"]) ?? 0.03;

        Vector2 Pair(string name) => source[name] is { } pair ? PlainValues.ReadVector2(pair) : Vector2.Zero;
    }

    private double OwnPitch => mGlide?.At(0) ?? 0;

    /// <summary>When the last note has died away.</summary>
    public double End(double? loop) => Timed(loop).Select(each => each.Start + each.Gate + mRelease).Append(0).Max();

    public void AddTo(float[] mix, double? loop, Random noise)
    {
        // With a loop of 2 s, a line of 0.75 s and no "at", Timed gives three rounds, at 0, 0.75
        // and 1.5 s, and leaves out notes that would start at 2 s or later. A release may still
        // ring past the loop's end, so the mix must reach to End(loop), or the slice throws.
        foreach ((Note note, double start, double gate) in Timed(loop))
        {
            Span<float> output = mix.AsSpan((int)Math.Round(start / SampleTime), (int)((gate + mRelease) / SampleTime));
            Play(note, gate, output, noise);
        }
    }

    private static double ReadPitch(DataNode node) => Note.ReadPitch(node.ToString(), node);

    private static (double, double, double) ReadPartial(DataNode node)
    {
        Vector3 numbers = PlainValues.ReadVector3(node);
        return (numbers.X, numbers.Y, numbers.Z);
    }

    /// <summary>In a loop, a line without a count of its own repeats to the end.</summary>
    private IEnumerable<(Note Note, double Start, double Gate)> Timed(double? loop) =>
        from round in Enumerable.Range(0, Math.Max(0, mRepeat ?? (int)Math.Ceiling((loop ?? mLineTime) / mLineTime)))
        from note in mNotes
        let start = mStart + round * mLineTime + note.Step * mStepTime
        where loop is null || start < loop - SampleTime
        select (note, start, mLength ?? note.Steps * mStepTime);

    private void Play(Note note, double gate, Span<float> output, Random noise)
    {
        Filter lowPass = new(mResonance), highPass = new(mResonance);
        // The glide is added back below, so its first value is taken off here and the glide moves
        // each note by the same interval. With a glide from 60 to 72, a note at 64 gives 4 and
        // runs from 64 to 76.
        double pitch = note.Pitch - OwnPitch + mTranspose;
        // Counted in cycles and added up sample by sample, so a changing pitch bends the wave
        // without a jump; 440 Hz adds 0.01375 each time.
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double time = i * SampleTime;
            // Passes 1 during the release, where a Sweep holds its last value. The lower bound
            // keeps a gate of zero from dividing by zero.
            double progress = time / Math.Max(gate, SampleTime);
            double envelope = Envelope(time, gate);
            double step = SampleTime * Note.ToHertz(pitch + (mGlide?.At(progress) ?? 0) + (mBend?.At(progress) ?? 0)
                + mVibrato.Y * Math.Sin(Math.Tau * mVibrato.X * time));
            // The modulation fades with the note, as a struck thing loses its overtones first.
            double shifted = phase + mModulation.Y * envelope * Math.Sin(Math.Tau * mModulation.X * phase) / Math.Tau;
            phase += step;

            double sample = mWave == Wave.Noise ? noise.NextDouble() * 2 - 1 : Partials(shifted, step, time);
            if (mLowPass is not null)
                sample = lowPass.Pass(sample, Note.ToHertz(mLowPass.At(progress))).Low;
            if (mHighPass is not null)
                sample = highPass.Pass(sample, Note.ToHertz(mHighPass.At(progress))).High;
            double tremolo = 1 - mTremolo.Y * (1 - Math.Cos(Math.Tau * mTremolo.X * time)) / 2;
            output[i] += (float)(sample * envelope * tremolo * mVolume.At(progress) * (note.IsSoft ? SoftVolume : 1));
        }
    }

    private double Envelope(double time, double gate)
    {
        double level = time < mAttack ? time / mAttack : double.Lerp(mSustain, 1, Fade(time - mAttack, mDecay));
        // The release scales whatever level the note has reached, so a note let go in mid-attack
        // does not jump. Halfway through it, left is 0.5 and the level a quarter.
        double left = time <= gate ? 1 : 1 - (time - gate) / mRelease;
        return level * left * left;
    }

    private static double Fade(double time, double decay) => decay == 0 ? 1 : Math.Exp(-Silent * time / decay);

    private double Partials(double phase, double step, double time)
    {
        double sum = 0;
        foreach ((double ratio, double level, double decay) in mPartials)
        {
            // Above half the sample rate a partial would fold back as a false tone.
            if (ratio * step < 0.5)
                sum += level * Fade(time, decay) * Oscillate(ratio * phase, ratio * step);
        }
        return sum;
    }

    /// <summary>
    /// Takes the phase in cycles. Each shape is shifted to pass through zero at phase 0, so a note
    /// does not begin with a step.
    /// </summary>
    private double Oscillate(double phase, double step) => mWave switch
    {
        Wave.Triangle => 4 * Math.Abs(Fraction(phase - 0.25) - 0.5) - 1,
        Wave.Square => Saw(phase + 0.5, step) - Saw(phase, step),
        Wave.Saw => Saw(phase + 0.5, step),
        _ => Math.Sin(Math.Tau * phase),
    };

    /// <summary>With its jump rounded over a sample to either side, which takes away most of the aliasing.</summary>
    private static double Saw(double phase, double step)
    {
        double at = Fraction(phase);
        // Each term acts only within one step of the jump. At 0 the wave is -1 + 1, and just
        // before 1 it is 1 - 1, so both sides meet at zero. Partials keeps the step below 0.5, so
        // the two never overlap.
        double after = Math.Max(0, 1 - at / step), before = Math.Max(0, 1 - (1 - at) / step);
        return 2 * at - 1 + after * after - before * before;
    }

    private static double Fraction(double phase) => phase - Math.Floor(phase);
}

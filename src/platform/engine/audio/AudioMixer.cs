namespace Grelvo.Platform.Engine;

/// <summary>
/// Mixes the voices into one stereo stream, for a device to pull from its own thread. Every start that is not on
/// silence, every stop and every change of volume glides over a few milliseconds, so the stream never jumps; a voice
/// that cannot be heard only moves on through its clip, so that it comes back where it would have been.
/// </summary>
public sealed class AudioMixer : IAudioDevice
{
    public const int Channels = 2;

    /// <summary>The loudest that the mix ever reaches, a little below full scale.</summary>
    public const float Ceiling = Limiter.Ceiling;

    /// <summary>How long a voice takes to go from silence to full volume, or back, at the least.</summary>
    private const float RampSeconds = 0.005f;

    private readonly Lock mLock = new();
    private readonly List<Voice> mVoices = [];
    private readonly Stack<Voice> mIdle = [];
    private readonly Limiter mLimiter;
    private readonly float mRampStep;
    private int mLastId;
    private int mVoicesMade;

    /// <summary>The share of the mix that is let through: 1 until a fade to silence, which takes it to 0 for good.</summary>
    private float mOutputGain = 1;

    private float mOutputStep;

    public AudioMixer(int sampleRate)
    {
        SampleRate = sampleRate;
        mRampStep = 1 / (RampSeconds * sampleRate);
        mLimiter = new Limiter(sampleRate, Channels);
    }

    /// <summary>The frames that <see cref="Mix"/> fills come in blocks of this many.</summary>
    public static int BlockFrames => Limiter.BlockFrames;

    public int SampleRate { get; }

    /// <summary>How far the limiter has the mix turned down at present, 1 when not at all.</summary>
    public float LimiterGain => mLimiter.Gain;

    /// <summary>Frames that voices have added to the mix, counted voice by voice: what the mixing has cost.</summary>
    public long VoiceFrames { get; private set; }

    /// <summary>True once a fade to silence has ended: from then on the mix is silence.</summary>
    public bool IsFadedOut
    {
        get
        {
            lock (mLock)
                return mOutputGain == 0;
        }
    }

    /// <summary>Voices that are mixed or moved on, those that are fading out included.</summary>
    public int VoiceCount
    {
        get
        {
            lock (mLock)
                return mVoices.Count;
        }
    }

    public int Play(AudioClip clip, double fromSeconds)
    {
        lock (mLock)
        {
            if (!mIdle.TryPop(out Voice? voice))
            {
                voice = new Voice();
                // Voices free themselves on the device's thread, which must find room for each of them.
                mIdle.EnsureCapacity(++mVoicesMade);
            }
            voice.Start(++mLastId, clip, fromSeconds, clip.SampleRate / (double)SampleRate);
            mVoices.Add(voice);
            return mLastId;
        }
    }

    public void Adjust(int voice, float volume, bool loop)
    {
        lock (mLock)
        {
            if (Find(voice) is not { } found)
                return;
            (found.Volume, found.Loop) = (Math.Clamp(volume, 0, 1), loop);
            // A voice that starts on silence needs no ramp; one that starts within its sound glides in.
            if (found.IsWaiting)
                (found.IsWaiting, found.Gain) = (false, found.StartsOnSilence ? found.Volume : 0);
        }
    }

    public void Stop(int voice)
    {
        lock (mLock)
            Find(voice)?.IsStopping = true;
    }

    /// <summary>
    /// Glides the whole mix to silence over that many seconds and holds it there, so that the device can close without a
    /// click in mid-sound.
    /// </summary>
    public void FadeOut(float seconds)
    {
        lock (mLock)
            mOutputStep = Math.Max(mOutputStep, 1 / (Math.Max(seconds, RampSeconds) * SampleRate));
    }

    /// <summary>Fills the next stretch of the stream.</summary>
    /// <param name="output">Whole blocks of frames, with their channels interleaved.</param>
    public void Mix(Span<float> output)
    {
        int blockSamples = BlockFrames * Channels;
        if (output.Length % blockSamples != 0)
            throw new ArgumentException($"{output.Length} samples are no whole blocks of {blockSamples}.");

        output.Clear();
        lock (mLock)
        {
            for (int start = 0; start < output.Length; start += blockSamples)
            {
                Span<float> block = output.Slice(start, blockSamples);
                for (int index = mVoices.Count - 1; index >= 0; index--)
                {
                    Voice voice = mVoices[index];
                    if (!voice.IsWaiting && !voice.IsSilent)
                        VoiceFrames += BlockFrames;
                    if (!voice.AddTo(block, mRampStep))
                        Free(index);
                }
                mLimiter.Process(block);
                if (mOutputStep > 0)
                    FadeBlock(block);
            }
        }
    }

    private void FadeBlock(Span<float> block)
    {
        for (int frame = 0; frame < block.Length; frame += Channels)
        {
            mOutputGain = MathF.Max(0, mOutputGain - mOutputStep);
            for (int channel = 0; channel < Channels; channel++)
                block[frame + channel] *= mOutputGain;
        }
    }

    private Voice? Find(int id)
    {
        foreach (Voice voice in mVoices)
        {
            if (voice.Id == id && !voice.IsStopping)
                return voice;
        }
        return null;
    }

    private void Free(int index)
    {
        Voice voice = mVoices[index];
        voice.Clip = null;
        mIdle.Push(voice);
        mVoices[index] = mVoices[^1];
        mVoices.RemoveAt(mVoices.Count - 1);
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip? Clip;
        public float Volume, Gain;
        public bool Loop, IsStopping;

        /// <summary>Not heard until the engine has given its volume.</summary>
        public bool IsWaiting;

        public bool StartsOnSilence;

        /// <summary>In frames of the clip, between two of them where the rates differ.</summary>
        private double mPosition;

        private double mStep;

        /// <summary>Neither heard nor gliding: it only moves on through its clip.</summary>
        public bool IsSilent => Gain == 0 && Target == 0;

        private float Target => IsStopping ? 0 : Volume;

        public void Start(int id, AudioClip clip, double fromSeconds, double step)
        {
            (Id, Clip, mStep) = (id, clip, step);
            (Volume, Gain, Loop, IsStopping, IsWaiting) = (0, 0, false, false, true);
            int frames = clip.Samples.Length / clip.Channels;
            mPosition = Math.Clamp(fromSeconds * clip.SampleRate, 0, frames);
            int first = (int)mPosition * clip.Channels;
            StartsOnSilence = first >= clip.Samples.Length || clip.Samples[first] == 0;
        }

        /// <summary>Adds the voice to a block of the mix. False once it has ended or faded out.</summary>
        public bool AddTo(Span<float> block, float rampStep)
        {
            if (IsWaiting)
                return !IsStopping;
            ReadOnlySpan<short> samples = Clip!.Samples;
            int channels = Clip.Channels, frames = samples.Length / channels;
            int blockFrames = block.Length / Channels;
            if (IsSilent)
                return !IsStopping && MoveOn(blockFrames, frames);

            const float Scale = 1f / short.MaxValue;
            for (int frame = 0; frame < blockFrames; frame++)
            {
                if (mPosition >= frames && !Wrap(frames))
                    return false;
                int at = (int)mPosition;
                float between = (float)(mPosition - at);
                int next = at + 1 < frames ? at + 1 : Loop ? 0 : -1;
                Gain = Gain < Target ? MathF.Min(Target, Gain + rampStep) : MathF.Max(Target, Gain - rampStep);
                for (int channel = 0; channel < Channels; channel++)
                {
                    int source = Math.Min(channel, channels - 1);
                    float now = samples[at * channels + source];
                    float after = next < 0 ? 0 : samples[next * channels + source];
                    block[frame * Channels + channel] += (now + (after - now) * between) * Scale * Gain;
                }
                mPosition += mStep;
            }
            return !(IsStopping && Gain == 0);
        }

        /// <summary>Where a voice is not heard, its place in the clip still moves on.</summary>
        private bool MoveOn(int blockFrames, int frames)
        {
            mPosition += blockFrames * mStep;
            return mPosition < frames || Wrap(frames);
        }

        private bool Wrap(int frames)
        {
            if (!Loop || frames == 0)
                return false;
            mPosition %= frames;
            return true;
        }
    }
}

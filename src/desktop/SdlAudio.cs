using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>Plays each voice as a stream of its own, which SDL converts and mixes on its audio thread.</summary>
internal sealed unsafe class SdlAudio : IAudioDevice, IDisposable
{
    /// <summary>How far ahead a voice is fed: enough to play on through a slow frame.</summary>
    private const int LeadSeconds = 1;

    /// <summary>SDL clips as it adds voices up, so they are mixed this much softer and raised afterwards.</summary>
    private const float Headroom = 64;

    /// <summary>Belongs to the audio thread.</summary>
    private static Limiter sLimiter = new();

    private readonly SDL_AudioDeviceID mDevice;
    private readonly List<Voice> mVoices = [];
    private int mLastId;

    private SdlAudio(SDL_AudioDeviceID device)
    {
        mDevice = device;
        SDL_SetAudioPostmixCallback(device, &FinishMix, 0);
    }

    /// <summary>Null when the machine has no sound, which the game does without.</summary>
    public static SdlAudio? TryOpen()
    {
        // The sound library of Linux prints to the standard error what SDL then reports in a line of its own.
        SDL_AudioDeviceID device;
        string[] complaints;
        using (var capture = new ErrorOutputCapture())
        {
            device = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)
                ? SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null)
                : 0;
            complaints = capture.Finish();
        }
        foreach (string line in complaints)
            EngineLog.Info(line);

        if (device != 0)
            return new SdlAudio(device);
        Console.Error.WriteLine($"Playing without sound: {SDL_GetError()}");
        return null;
    }

    public int Play(AudioClip clip, double fromSeconds)
    {
        var format = new SDL_AudioSpec { format = SDL_AUDIO_S16, channels = clip.Channels, freq = clip.SampleRate };
        SDL_AudioStream* stream = SDL_CreateAudioStream(&format, &format);
        if (stream is null || !SDL_BindAudioStream(mDevice, stream))
        {
            EngineLog.Warning($"Cannot play {clip.Name}: {SDL_GetError()}");
            SDL_DestroyAudioStream(stream);
            return 0;
        }

        int next = Math.Min((int)(fromSeconds * clip.SampleRate) * clip.Channels, clip.Samples.Length);
        mVoices.Add(new Voice { Id = ++mLastId, Stream = stream, Clip = clip, Next = next });
        return mLastId;
    }

    public void Adjust(int voice, float volume, bool loop)
    {
        int index = IndexOf(voice);
        if (index < 0)
            return;
        SDL_SetAudioStreamGain(mVoices[index].Stream, volume / Headroom);
        mVoices[index] = mVoices[index] with { Loop = loop };
    }

    public void Stop(int voice)
    {
        int index = IndexOf(voice);
        if (index >= 0)
            Free(index);
    }

    /// <summary>Once a frame: feeds the voices and frees those that have ended.</summary>
    public void Update()
    {
        for (int index = mVoices.Count - 1; index >= 0; index--)
        {
            Voice voice = mVoices[index] = Feed(mVoices[index]);
            if (voice.IsFed && SDL_GetAudioStreamAvailable(voice.Stream) <= 0)
                Free(index);
        }
    }

    public void Dispose()
    {
        while (mVoices.Count > 0)
            Free(mVoices.Count - 1);
        SDL_CloseAudioDevice(mDevice);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FinishMix(nint unused, SDL_AudioSpec* format, float* buffer, int byteCount)
    {
        var samples = new Span<float>(buffer, byteCount / sizeof(float));
        foreach (ref float sample in samples)
            sample *= Headroom;
        sLimiter.Process(samples, format->freq * format->channels);
    }

    private static Voice Feed(Voice voice)
    {
        ReadOnlySpan<short> samples = voice.Clip.Samples;
        int lead = LeadSeconds * voice.Clip.SampleRate * voice.Clip.Channels;
        while (!voice.IsFed && SDL_GetAudioStreamQueued(voice.Stream) < lead * sizeof(short))
        {
            int count = Math.Min(lead, samples.Length - voice.Next);
            fixed (short* start = samples[voice.Next..])
                voice.IsFed = count > 0 && !SDL_PutAudioStreamData(voice.Stream, (nint)start, count * sizeof(short));
            voice.Next += count;
            if (voice.Next < samples.Length)
                continue;

            voice.Next = 0;
            if (!voice.Loop || samples.IsEmpty)
            {
                voice.IsFed = true;
                SDL_FlushAudioStream(voice.Stream);
            }
        }
        return voice;
    }

    private int IndexOf(int id)
    {
        int index = mVoices.Count - 1;
        while (index >= 0 && mVoices[index].Id != id)
            index--;
        return index;
    }

    private void Free(int index)
    {
        SDL_DestroyAudioStream(mVoices[index].Stream);
        mVoices.RemoveAt(index);
    }

    private struct Voice
    {
        public int Id;
        public SDL_AudioStream* Stream;
        public AudioClip Clip;
        public bool Loop;

        /// <summary>The first sample that the stream has not been given.</summary>
        public int Next;

        /// <summary>Whether the stream has been given all that it will get.</summary>
        public bool IsFed;
    }
}

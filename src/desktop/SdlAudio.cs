using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>Plays the engine's own mix through one SDL stream, which pulls it on SDL's audio thread.</summary>
internal sealed unsafe class SdlAudio : IAudioDevice, IDisposable
{
    /// <summary>Where the device does not say its rate.</summary>
    private const int UsualRate = 48000;

    /// <summary>How many blocks are mixed at a time: what SDL asks for arrives in a few of these.</summary>
    private const int ChunkBlocks = 16;

    /// <summary>How long the sound takes to die away when the game closes, short beside a window closing.</summary>
    private const float QuitFadeSeconds = 0.15f;

    private const int PollMilliseconds = 5;

    /// <summary>How long the game waits for that at most, should the device have stopped pulling.</summary>
    private static readonly TimeSpan sQuitFadePatience = TimeSpan.FromSeconds(1);

    /// <summary>Read on the audio thread, which the mixer locks against the game's.</summary>
    private static AudioMixer? sMixer;

    /// <summary>Belongs to the audio thread.</summary>
    private static readonly float[] sChunk = new float[ChunkBlocks * AudioMixer.BlockFrames * AudioMixer.Channels];

    private readonly SDL_AudioDeviceID mDevice;
    private readonly SDL_AudioStream* mStream;
    private readonly AudioMixer mMixer;

    private SdlAudio(SDL_AudioDeviceID device, SDL_AudioStream* stream, AudioMixer mixer)
    {
        mDevice = device;
        mStream = stream;
        mMixer = mixer;
    }

    /// <summary>Null when the machine has no sound, which the game does without.</summary>
    public static SdlAudio? TryOpen()
    {
        // The device is opened in its own format, or the one that SDL's settings ask for, and the stream converts to it.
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

        SDL_AudioStream* stream = null;
        if (device != 0)
        {
            // The mix is made at the device's own rate: the limiter is then the last thing that shapes it, as a
            // resampler after it would ring above its ceiling.
            SDL_AudioSpec deviceFormat;
            int rate = SDL_GetAudioDeviceFormat(device, &deviceFormat, null) && deviceFormat.freq > 0
                ? deviceFormat.freq
                : UsualRate;
            var format = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = AudioMixer.Channels, freq = rate };
            sMixer = new AudioMixer(rate);
            stream = SDL_CreateAudioStream(&format, &format);
            if (stream is not null && SDL_SetAudioStreamGetCallback(stream, &Pull, 0) && SDL_BindAudioStream(device, stream))
                return new SdlAudio(device, stream, sMixer);
        }

        Console.Error.WriteLine($"Playing without sound: {SDL_GetError()}");
        SDL_DestroyAudioStream(stream);
        SDL_CloseAudioDevice(device);
        sMixer = null;
        return null;
    }

    public int Play(AudioClip clip, double fromSeconds) => mMixer.Play(clip, fromSeconds);

    public void Adjust(int voice, float volume, bool loop) => mMixer.Adjust(voice, volume, loop);

    public void Stop(int voice) => mMixer.Stop(voice);

    /// <summary>
    /// Glides what plays to silence and waits until the device has played that, so that closing it does not cut the
    /// sound off with a click. Anything that plays afterwards is not heard.
    /// </summary>
    public void FadeOut()
    {
        if (mMixer.IsFadedOut)
            return;
        mMixer.FadeOut(QuitFadeSeconds);
        var waited = Stopwatch.StartNew();
        while (!mMixer.IsFadedOut && waited.Elapsed < sQuitFadePatience)
            Thread.Sleep(PollMilliseconds);

        // The device still holds what was mixed last, the end of the glide among it.
        SDL_AudioSpec format;
        int bufferFrames;
        if (SDL_GetAudioDeviceFormat(mDevice, &format, &bufferFrames) && format.freq > 0)
            Thread.Sleep(TimeSpan.FromSeconds(2.0 * bufferFrames / format.freq));
    }

    public void Dispose()
    {
        FadeOut();
        // Closing the device ends the thread that pulls from the mixer.
        SDL_CloseAudioDevice(mDevice);
        SDL_DestroyAudioStream(mStream);
        sMixer = null;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    /// <summary>Gives SDL at least what it asks for, in whole blocks of the mix.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(nint unused, SDL_AudioStream* stream, int wantedBytes, int totalBytes)
    {
        if (sMixer is not { } mixer)
            return;
        int blockBytes = AudioMixer.BlockFrames * AudioMixer.Channels * sizeof(float);
        for (int blocks = (wantedBytes + blockBytes - 1) / blockBytes; blocks > 0; blocks -= ChunkBlocks)
        {
            Span<float> chunk = sChunk.AsSpan(0, Math.Min(blocks, ChunkBlocks) * blockBytes / sizeof(float));
            mixer.Mix(chunk);
            fixed (float* start = chunk)
                SDL_PutAudioStreamData(stream, (nint)start, chunk.Length * sizeof(float));
        }
    }
}

namespace Grelvo.Platform.Engine;

/// <summary>
/// Plays one clip at a time. Its state follows the engine's unscaled clock, so it is the same with or without a device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int mVoice;
    private double mPosition;

    /// <summary>Changing it stops the playback.</summary>
    [Authored]
    public AudioClip? Clip
    {
        get;
        set
        {
            if (value != field)
                Stop();
            field = value;
        }
    }

    /// <summary>From 0 to 1.</summary>
    [Authored]
    public float Volume { get; set; } = 1;

    /// <summary>A muted source plays on unheard.</summary>
    [Authored]
    public bool Mute { get; set; }

    [Authored]
    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    internal static IAudioDevice? Device { get; set; }

    internal static StepList<AudioSource> Playing { get; } = new(static source => source.Step());

    /// <summary>Goes on after a pause, or else starts afresh. Needs a clip and to be enabled.</summary>
    public void Play()
    {
        if (!Clip.IsAlive() || !IsActiveAndEnabled)
            return;
        if (IsPlaying)
            Stop();
        IsPlaying = true;
        Playing.Add(this);
        mVoice = Device?.Play(Clip, mPosition) ?? 0;
        AdjustVoice();
    }

    public void Pause()
    {
        if (mVoice != 0)
            Device?.Stop(mVoice);
        LetGo();
    }

    public void Stop()
    {
        Pause();
        mPosition = 0;
    }

    protected override void OnDisable() => Stop();

    private void Step()
    {
        if (!Clip.IsAlive())
        {
            Stop();
            return;
        }

        AdjustVoice();
        mPosition += Clock.UnscaledDelta;
        if (mPosition < Clip.Length)
            return;
        if (Loop && Clip.Length > 0)
        {
            mPosition %= Clip.Length;
            return;
        }

        // The device runs a little behind the clock: stopping the voice would cut off its tail.
        LetGo();
        mPosition = 0;
    }

    private void AdjustVoice()
    {
        if (mVoice != 0)
            Device?.Adjust(mVoice, Mute ? 0 : Maths.Clamp01(Volume), Loop);
    }

    private void LetGo()
    {
        if (IsPlaying)
            Playing.Remove(this);
        IsPlaying = false;
        mVoice = 0;
    }
}

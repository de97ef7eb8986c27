namespace Grelvo.Assets;

/// <summary>One playback of a sound or of music, on an audio source that is reused for later ones.</summary>
internal sealed class AudioPlayNode(Transform parent)
{
    private float fadeTime;
    private float fadeTimeCounter;
    private bool mIsStopping;
    private float mLevelAtStop;

    /// <summary>The game time at which the playback began.</summary>
    private double mPlayingTime;

    public AudioSource audio { get; } = new Scenelet("PlaySound", parent).Add<AudioSource>();

    /// <summary>The play id.</summary>
    public uint index { get; private set; }

    public int IdForSound { get; private set; }

    /// <summary>The clip's place in the sound pool while the node waits for it; null once it plays.</summary>
    public AssetPool.Cache? cache { get; private set; }

    /// <summary>Whether it has been playing for less than its clip's length.</summary>
    public bool IsWithinClip => audio.Clip is { } clip && Clock.Time - mPlayingTime < clip.Length;

    /// <summary>Only a sound that was started with a fade, and can be heard, stops with one.</summary>
    public bool CanFadeOut => fadeTime > 0 && cache is null;

    /// <summary>The share of the full volume that the fade has reached.</summary>
    private float Level
    {
        get
        {
            float progress = Math.Min(fadeTimeCounter / fadeTime, 1);
            return mIsStopping ? mLevelAtStop * (1 - progress) : progress;
        }
    }

    public void Begin(uint playId, int soundId, AssetPool.Cache clip, bool loop, float fadeSeconds)
    {
        (index, IdForSound, cache) = (playId, soundId, clip);
        (fadeTime, fadeTimeCounter, mIsStopping) = (fadeSeconds, 0, false);
        audio.Scenelet.Active = true;
        audio.Loop = loop;
    }

    public void Apply(bool isEnabled, float volume) => (audio.Mute, audio.Volume) = (!isEnabled, volume);

    public void FadeOut(float seconds)
    {
        mLevelAtStop = Level;
        (fadeTime, fadeTimeCounter, mIsStopping) = (seconds, 0, true);
    }

    /// <summary>The node's frame. False when its playback is over, or its clip cannot be had.</summary>
    public bool Step(float fullVolume)
    {
        if (cache is not null)
            return cache.IsAsync || (cache.asset is AudioClip clip && Start(clip));
        if (fadeTimeCounter >= fadeTime)
            return audio.IsPlaying;

        fadeTimeCounter += Clock.Delta;
        audio.Volume = fullVolume * Level;
        return !mIsStopping || fadeTimeCounter < fadeTime;
    }

    public void End()
    {
        audio.Pause();
        audio.Clip = null;
        audio.Scenelet.Active = false;
        cache = null;
    }

    private bool Start(AudioClip clip)
    {
        cache = null;
        mPlayingTime = Clock.Time;
        fadeTime = Math.Min(fadeTime, clip.Length);
        if (fadeTime > 0)
            audio.Volume = 0;
        audio.Clip = clip;
        audio.Play();
        return true;
    }
}

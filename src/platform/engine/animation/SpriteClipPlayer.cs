namespace Grelvo.Platform.Engine;

/// <summary>Plays sprite clips on its object's sprite renderer. It changes the sprite and nothing else.</summary>
public class SpriteClipPlayer : Animated
{
    private float mTime;
    private float mSpeed;

    /// <summary>Plays whenever the component is enabled with nothing else to play.</summary>
    [Authored]
    public SpriteClip? DefaultClip { get; set; }

    /// <summary>The clip that is playing, if any.</summary>
    public SpriteClip? Clip { get; private set; }

    public bool IsPlaying => Clip is not null;

    private ISpriteHolder? Holder => field ??= Scenelet.Get<ISpriteHolder>();

    /// <summary>Plays a clip from its first frame. A negative speed counts as 0. The last frame stays.</summary>
    public void Play(SpriteClip clip, float speed = 1)
    {
        Clip = clip;
        mTime = 0;
        mSpeed = Math.Max(0, speed);
        Advance(0);
    }

    /// <summary>Leaves the current frame showing.</summary>
    public void Stop() => Clip = null;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (DefaultClip is not null && !IsPlaying)
            Play(DefaultClip);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }

    private protected sealed override void Advance(float seconds)
    {
        if (Clip is not { Frames.Count: > 0 } clip)
        {
            Stop();
            return;
        }

        mTime += seconds * mSpeed;
        if (clip.Loop)
            mTime %= clip.Length;
        else if (mTime >= clip.Length)
            Stop();
        Holder?.Sprite = clip.Frames[Math.Clamp((int)(mTime * clip.FrameRate), 0, clip.Frames.Count - 1)];
    }
}

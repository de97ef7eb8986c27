namespace Grelvo.Platform.Engine;

/// <summary>Plays clips by name on its object. What a clip has moved stays where the clip left it.</summary>
public sealed class ClipPlayer : Animated
{
    [Authored]
    public Dictionary<string, AnimationClip> Clips { get; set; } = [];

    /// <summary>Plays whenever the component is enabled.</summary>
    [Authored]
    public AnimationClip? DefaultClip { get; set; }

    public bool IsPlaying => !Playback.IsOver;

    private ClipPlayback Playback => field ??= new ClipPlayback(Scenelet);

    /// <summary>Makes a clip known under its own name.</summary>
    public void Add(AnimationClip clip) => Clips[clip.Name] = clip;

    /// <summary>Plays a clip from its start, in place of the one that is playing.</summary>
    /// <returns>False when there is no such clip.</returns>
    public bool Play(string name)
    {
        if (!Clips.TryGetValue(name, out AnimationClip? clip))
            return false;
        Start(clip);
        return true;
    }

    public void Stop() => Playback.Abandon();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (DefaultClip is not null && !IsPlaying)
            Start(DefaultClip);
    }

    private protected override void Advance(float seconds) => Playback.Advance(seconds);

    private void Start(AnimationClip clip)
    {
        Playback.Abandon();
        Playback.Start(clip);
    }
}

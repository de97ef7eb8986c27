namespace Grelvo.Platform.Engine;

/// <summary>Keyframes for an object and those below it. It must not change once it has been played.</summary>
public sealed class AnimationClip : Asset
{
    /// <summary>In seconds. Unless given, the time of the last key or event.</summary>
    [Authored]
    public float Length
    {
        get => field > 0 ? field : field = LastTime();
        set;
    }

    [Authored]
    public bool Loop { get; set; }

    /// <summary>By the path from the animated object; "" is that object itself.</summary>
    [Authored]
    public Dictionary<string, AnimationTrack> Tracks { get; set; } = [];

    /// <summary>In the order of their times.</summary>
    [Authored]
    public AnimationEvent[] Events { get; set; } = [];

    internal PoseCurve[] Curves => field ??= [.. Tracks.SelectMany(track => track.Value.Split(track.Key))];

    private float LastTime()
    {
        float last = Events.Length > 0 ? Events[^1].Time : 0;
        foreach (PoseCurve curve in Curves)
            last = Math.Max(last, curve.Keys[^1].Time);
        return last;
    }
}

namespace Grelvo.Platform.Tweens;

/// <summary>
/// A handle to tweens and callbacks laid out in time. It is a <see cref="Tween"/> itself and starts like one. Build it
/// in the frame in which it is created, and give a part its delay, loops and speed before adding it.
/// </summary>
/// <example><c>Sequence.Create(mId).Append(rise).Join(swell).Wait(0.1f).Call(Burst).WhenDone(Recycle);</c></example>
public readonly struct Sequence : IWaitCondition
{
    private readonly Tween mTween;

    private Sequence(Tween tween) => mTween = tween;

    /// <inheritdoc cref="Tween.IsActive"/>
    public bool IsActive => mTween.IsActive;

    /// <inheritdoc cref="Tween.Duration"/>
    public float Duration => mTween.Duration;

    bool IWaitCondition.IsOver => !IsActive;

    private Timeline? OpenTimeline => mTween.Playable switch
    {
        Timeline { IsSealed: true } => throw new InvalidOperationException("the sequence has started or is nested"),
        var playable => (Timeline?)playable,
    };

    public static implicit operator Tween(Sequence sequence) => sequence.mTween;

    /// <summary>An empty sequence, with an id to be selected by when one is given.</summary>
    public static Sequence Create(object? id = null) => new(new Tween(TweenRunner.StartTimeline()).WithId(id));

    /// <summary>Plays a tween after everything so far.</summary>
    public Sequence Append(Tween part)
    {
        if (OpenTimeline is { } timeline)
            timeline.JoinTime = timeline.Length;
        return Join(part);
    }

    /// <summary>Plays a tween together with what was appended last.</summary>
    public Sequence Join(Tween part) => Add(OpenTimeline?.JoinTime ?? 0, part);

    /// <summary>Plays a tween from that many seconds after the sequence's start.</summary>
    public Sequence Insert(float at, Tween part) => Add(Playable.ToTicks(at), part);

    /// <summary>Appends a pause.</summary>
    public Sequence Wait(float seconds)
    {
        if (OpenTimeline is { } timeline)
        {
            timeline.JoinTime = timeline.Length;
            timeline.Extend(timeline.Length + Playable.ToTicks(seconds));
        }
        return this;
    }

    /// <summary>Calls back after everything so far, once in each pass.</summary>
    public Sequence Call(Action callback)
    {
        if (OpenTimeline is { } timeline)
        {
            timeline.JoinTime = timeline.Length;
            timeline.Add(timeline.Length, callback);
        }
        return this;
    }

    /// <summary>Calls back that many seconds after the sequence's start, once in each pass.</summary>
    public Sequence CallAt(float at, Action callback)
    {
        OpenTimeline?.Add(Playable.ToTicks(at), callback);
        return this;
    }

    /// <inheritdoc cref="Tween.WithDelay"/>
    public Sequence WithDelay(float seconds) => new(mTween.WithDelay(seconds));

    /// <inheritdoc cref="Tween.WithLoops"/>
    public Sequence WithLoops(int passes, LoopMode mode = LoopMode.Restart) => new(mTween.WithLoops(passes, mode));

    /// <inheritdoc cref="Tween.WithTarget"/>
    public Sequence WithTarget(object? target) => new(mTween.WithTarget(target));

    /// <inheritdoc cref="Tween.Unscaled"/>
    public Sequence Unscaled() => new(mTween.Unscaled());

    /// <inheritdoc cref="Tween.WhenDone"/>
    public Sequence WhenDone(Action? callback) => new(mTween.WhenDone(callback));

    /// <inheritdoc cref="Tween.Kill"/>
    public void Kill() => mTween.Kill();

    /// <inheritdoc cref="Tween.Complete"/>
    public void Complete(bool withCallbacks = false) => mTween.Complete(withCallbacks);

    private Sequence Add(long time, Tween part)
    {
        if (OpenTimeline is not { } timeline || part.Playable is not { } playable)
            return this;
        if (playable.IsPart || playable == timeline)
            throw new InvalidOperationException("a tween can be part of one sequence only");
        timeline.Add(time, playable);
        return this;
    }
}

namespace Grelvo.Platform.Tweens;

/// <summary>
/// A handle to a value that changes over time. The tween starts by itself at the next update, reads its start value
/// when it begins, and goes away when it ends. The default handle, and one whose tween has gone, do nothing.
/// </summary>
/// <example><c>transform.TweenMove(slot, 0.3f).WithEase(Ease.InBack).WithId(mId).WhenDone(Land);</c></example>
public readonly struct Tween : IWaitCondition
{
    /// <summary>The loop count of a tween that plays until it is killed.</summary>
    public const int Endless = -1;

    private static readonly TweenProperty<Action<float>> sSetter = new(_ => 0f, (set, value) => set(value));

    private readonly Playable? mPlayable;
    private readonly int mLife;

    internal Tween(Playable playable)
    {
        mPlayable = playable;
        mLife = playable.Life;
    }

    /// <summary>True until it has ended, has been killed or has lost its target.</summary>
    public bool IsActive => Playable is { IsFinished: false, IsOrphaned: false };

    /// <summary>Seconds that all its passes take, without the delay. An endless one gives one pass.</summary>
    public float Duration
    {
        get
        {
            Playable?.Measure();
            return Playable.ToSeconds(Playable?.Duration ?? 0);
        }
    }

    bool IWaitCondition.IsOver => !IsActive;

    internal Playable? Playable => mPlayable?.Life == mLife ? mPlayable : null;

    /// <summary>Hands <paramref name="set"/> a number that goes from one value to another.</summary>
    public static Tween Float(float from, float to, float seconds, Action<float> set)
    {
        Motion motion = sSetter.Start(set, new Vector4(to, 0, 0, 0), seconds);
        motion.StartAt(new Vector4(from, 0, 0, 0));
        return new Tween(motion);
    }

    /// <summary>Calls back after a while.</summary>
    public static Tween After(float seconds, Action callback) => Sequence.Create().Wait(seconds).WhenDone(callback);

    /// <summary>Kills the tweens that have this id or target, and counts them. Texts compare by value.</summary>
    /// <remarks>Here and in its sibling, a tween inside a sequence is never selected: the sequence is.</remarks>
    public static int KillAll(object? idOrTarget) => TweenRunner.KillAll(idOrTarget);

    /// <summary>Completes the tweens that have this id or target, and counts them.</summary>
    public static int CompleteAll(object? idOrTarget, bool withCallbacks = false) =>
        TweenRunner.CompleteAll(idOrTarget, withCallbacks);

    /// <summary>The overshoot counts for the Back eases only. A sequence's own clock stays linear.</summary>
    public Tween WithEase(Ease ease, float overshoot = Eases.DefaultOvershoot)
    {
        if (Playable is Motion motion)
            (motion.Ease, motion.Overshoot) = (ease, overshoot);
        return this;
    }

    /// <summary>Waits before the first pass.</summary>
    public Tween WithDelay(float seconds)
    {
        Playable?.Delay = Playable.ToTicks(seconds);
        return this;
    }

    /// <summary>Plays that many passes in all; a negative count is <see cref="Endless"/>.</summary>
    public Tween WithLoops(int passes, LoopMode mode = LoopMode.Restart)
    {
        Playable?.Loops = passes < 0 ? Endless : Math.Max(passes, 1);
        Playable?.LoopMode = mode;
        return this;
    }

    /// <summary>Gives it a text or an object to be selected by.</summary>
    public Tween WithId(object? id)
    {
        Playable?.Id = id;
        return this;
    }

    /// <summary>Replaces its target, which selects it too. It is killed when its target is destroyed.</summary>
    public Tween WithTarget(object? target)
    {
        Playable?.Target = target;
        return this;
    }

    /// <summary>Takes the duration as units a second. A sequence measures the way when it takes the tween in.</summary>
    public Tween BySpeed()
    {
        (Playable as Motion)?.GoBySpeed();
        return this;
    }

    /// <summary>Rounds the value to whole units.</summary>
    public Tween Snapped()
    {
        (Playable as Motion)?.IsSnapped = true;
        return this;
    }

    /// <summary>Ignores the time scale.</summary>
    public Tween Unscaled()
    {
        Playable?.IsUnscaled = true;
        return this;
    }

    /// <summary>Stays after its end, for <see cref="Restart"/>, until it is killed.</summary>
    public Tween Kept()
    {
        Playable?.IsKept = true;
        return this;
    }

    /// <summary>Sets what runs when its delay is over.</summary>
    public Tween WhenStarted(Action? callback)
    {
        Playable?.Started = callback;
        return this;
    }

    /// <summary>Sets the completion handler, which runs when the last pass ends or the tween is completed.</summary>
    public Tween WhenDone(Action? callback)
    {
        Playable?.Done = callback;
        return this;
    }

    /// <summary>Stops it where it stands and fires nothing. A tween inside a sequence ignores this.</summary>
    public void Kill()
    {
        if (Playable is { IsPart: false } playable)
            playable.Kill();
    }

    /// <summary>
    /// Jumps to the end and runs the completion handlers, its own and its parts'. Other callbacks on the way run only
    /// when asked for. An endless tween, and one inside a sequence, ignore this.
    /// </summary>
    public void Complete(bool withCallbacks = false) => Playable?.Complete(withCallbacks);

    /// <summary>Plays it again from the start values that it read the first time.</summary>
    public void Restart()
    {
        if (Playable is { IsPart: false } playable)
            playable.Restart();
    }
}

namespace Grelvo.Platform.Tweens;

/// <summary>
/// What a <see cref="Tween"/> handle stands for: the settings and the clock that motions and sequences share.
/// </summary>
/// <remarks>
/// Time is counted in whole microseconds, so that the end of one part and the start of the next are the same moment.
/// A playable runs by itself until a sequence takes it in; from then on the sequence poses it and fires its cues.
/// </remarks>
internal abstract class Playable
{
    /// <summary>The time of anything that has not begun. It differs from 0 for things of no length.</summary>
    protected const long BeforeStart = -1;

    private const double TicksPerSecond = 1e6;
    private const double LongestSeconds = 1e9;

    private bool mHasBegun;
    private long mPass;
    private int mNextCue;
    private long mPosedAt;

    /// <summary>Changes when the tween is killed, which is how handles know that they are stale.</summary>
    public int Life { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsFinished { get; private set; }

    public bool IsPart { get; set; }

    public object? Id { get; set; }

    public object? Target { get; set; }

    public long Delay { get; set; }

    public int Loops { get; set; }

    public LoopMode LoopMode { get; set; }

    public bool IsUnscaled { get; set; }

    public bool IsKept { get; set; }

    public Action? Started { get; set; }

    public Action? Done { get; set; }

    /// <summary>The length of one pass.</summary>
    public long Length { get; protected set; }

    /// <summary>Time since creation, the delay included, that the runner wants to have played.</summary>
    public long Elapsed { get; set; }

    public bool IsEndless => Loops == Tween.Endless;

    /// <summary>Whether it plays by its own clock now.</summary>
    public bool IsRunning => !IsKilled && !IsFinished && !IsPart;

    /// <summary>Whether the object that it works on has been destroyed.</summary>
    public virtual bool IsOrphaned => Target is EngineObject { IsDestroyed: true };

    /// <summary>The length of all passes. What is endless counts, and plays inside a sequence, as one pass.</summary>
    public long Duration => Length * Passes;

    /// <summary>The next moment at which something other than a change of value is due.</summary>
    public long NextStop => mHasBegun ? PassStart + (mNextCue < CueCount ? NextCueTime : Length) : Delay;

    /// <summary>No more than the clock can count, so that even the longest tween has an end to jump to.</summary>
    protected int Passes => (int)Math.Clamp(Loops, 1, long.MaxValue / 2 / Math.Max(Length, 1));

    protected virtual int CueCount => 0;

    private long PassStart => Delay + mPass * Length;

    private Cue NextCue => CueAt(IsBackwards(mPass) ? CueCount - 1 - mNextCue : mNextCue);

    private long NextCueTime => IsBackwards(mPass) ? Length - NextCue.Time : NextCue.Time;

    public static long ToTicks(float seconds) =>
        seconds > 0 ? (long)Math.Round(Math.Min(seconds, LongestSeconds) * TicksPerSecond) : 0;

    public static float ToSeconds(long ticks) => (float)(ticks / TicksPerSecond);

    /// <summary>Makes it a new tween with default settings.</summary>
    public virtual void Revive()
    {
        IsKilled = IsFinished = IsPart = IsUnscaled = IsKept = mHasBegun = false;
        Delay = Length = Elapsed = mPass = mNextCue = 0;
        mPosedAt = BeforeStart;
        Loops = 1;
        LoopMode = LoopMode.Restart;
    }

    /// <summary>Stops it for good. Its state stays readable, as a callback may be running, until the release.</summary>
    public virtual void Kill()
    {
        IsKilled = true;
        Life++;
    }

    /// <summary>Lets go of everything it refers to and returns it to its pool.</summary>
    public virtual void Release()
    {
        Id = Target = null;
        Started = Done = null;
    }

    /// <summary>Makes <see cref="Length"/> known, where it depends on how far there is to go.</summary>
    public virtual void Measure()
    {
    }

    /// <summary>Plays up to a time since creation, firing what lies on the way.</summary>
    /// <remarks>Every callback may kill or complete this tween, so each step reads the state anew.</remarks>
    public void PlayTo(long time, bool withCallbacks = true)
    {
        if (time < Delay)
            return;
        if (!mHasBegun)
        {
            Begin();
            if (withCallbacks)
                Run(Started);
        }

        if (CueCount == 0)
            SkipPassesBefore(time);
        while (IsRunning && time >= PassStart)
        {
            long inPass = Math.Min(time - PassStart, Length);
            if (mNextCue < CueCount && NextCueTime <= inPass)
            {
                PlayNextCue(withCallbacks);
                continue;
            }

            PoseInPass(mPass, inPass);
            if (inPass < Length || !IsRunning)
                return;
            EndPass();
        }
    }

    /// <summary>Jumps to the end. False when there is no end to jump to.</summary>
    public bool Complete(bool withCallbacks)
    {
        if (!IsRunning || IsEndless)
            return false;
        if (IsOrphaned)
            Kill();
        else
            PlayTo(long.MaxValue, withCallbacks);
        return true;
    }

    /// <summary>Plays a kept tween again, delay and all, from the start values that it read the first time.</summary>
    public void Restart()
    {
        Pose(BeforeStart);
        IsFinished = mHasBegun = false;
        Elapsed = mPass = mNextCue = 0;
    }

    /// <summary>Shows a part as it is that long after its delay. Nothing is fired.</summary>
    public void PoseAsPart(long time)
    {
        if (time < 0)
        {
            Pose(BeforeStart);
            return;
        }

        // The moment between two passes belongs to the earlier one.
        long pass = time >= Duration ? Passes - 1 : Math.Max(time - 1, 0) / Length;
        PoseInPass(pass, Math.Min(time - pass * Length, Length));
    }

    /// <summary>Reads the start values, unless an earlier pass has read them.</summary>
    protected abstract void Prepare();

    /// <summary>Sets the values for a time in one forward pass, or for <see cref="BeforeStart"/>.</summary>
    protected abstract void Show(long time, bool isRewinding);

    protected virtual Cue CueAt(int index) => throw new ArgumentOutOfRangeException(nameof(index));

    protected bool IsBackwards(long pass) => LoopMode == LoopMode.Yoyo && pass % 2 == 1;

    private static void Run(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception error)
        {
            EngineLog.Exception(error);
        }
    }

    private void Begin()
    {
        mHasBegun = true;
        Prepare();
        Measure();
    }

    private void PlayNextCue(bool withCallbacks)
    {
        Cue cue = NextCue;
        Pose(cue.Time);
        if (!IsRunning)
            return;

        mNextCue++;
        if (cue.Kind == CueKind.Callback)
        {
            if (withCallbacks)
                Run(cue.Callback);
        }
        else if (!IsBackwards(mPass))
        {
            PlayPartCue(cue.Part!, cue.Kind, withCallbacks);
            // A part of no length jumps to its end as soon as it has its start value.
            Pose(cue.Time);
        }
    }

    private static void PlayPartCue(Playable part, CueKind kind, bool withCallbacks)
    {
        if (kind == CueKind.PartEnds)
        {
            Run(part.Done);
            return;
        }

        if (!part.mHasBegun)
        {
            part.mHasBegun = true;
            part.Prepare();
        }
        if (withCallbacks)
            Run(part.Started);
    }

    /// <summary>Without cues, passes that are over leave no trace, and there may be billions of them.</summary>
    private void SkipPassesBefore(long time)
    {
        long last = IsEndless ? long.MaxValue : Passes - 1;
        long reached = Length > 0 ? (time - Delay) / Length : Passes - 1;
        mPass = Math.Max(mPass, Math.Min(reached, last));
    }

    private void EndPass()
    {
        // An endless loop of no length would never give the frame back.
        if (IsEndless ? Length > 0 : mPass + 1 < Passes)
        {
            mPass++;
            mNextCue = 0;
            if (LoopMode == LoopMode.Restart && CueCount > 0)
                Pose(BeforeStart);
            return;
        }

        IsFinished = true;
        if (!IsKept)
            Kill();
        Run(Done);
    }

    private void PoseInPass(long pass, long time) =>
        Pose(!IsBackwards(pass) ? time : time == Length ? BeforeStart : Length - time);

    // What has not moved writes nothing, so a part that has ended leaves its value to the parts after it.
    private void Pose(long time)
    {
        if (!mHasBegun || IsKilled || (time == mPosedAt && CueCount == 0))
            return;
        bool isRewinding = time < mPosedAt;
        mPosedAt = time;
        Show(time, isRewinding);
    }
}

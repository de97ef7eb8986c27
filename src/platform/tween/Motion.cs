/*
 * Turns the times that Playable hands it into values of one property. Aim comes first, since
 * StartAt copies the value that Aim stored and GoBySpeed reinterprets its duration. Unless StartAt
 * fixed it, Prepare reads the start value when the motion begins, and later passes reuse it. Show
 * then maps a time to a share of the pass, and ValueAt eases that share between mFrom and mTo or
 * along the path.
 */
namespace Grelvo.Platform.Tweens;

/// <summary>A tween of one property of one object.</summary>
internal sealed class Motion : Playable
{
    /// <summary>The share of a punch's time that is spent on the way out.</summary>
    private const float PunchPeak = 1f / 3;

    private ITweenProperty? mProperty;
    private object? mSubject;
    private MotionKind mKind;
    private Vector4 mGiven;
    private Vector4 mFrom;
    private Vector4 mTo;
    private float mSecondsOrSpeed;
    private bool mHasStart;
    private bool mIsSpeedPending;
    private MeasuredPath? mPath;

    public Ease Ease { get; set; }

    public float Overshoot { get; set; }

    public bool IsSnapped { get; set; }

    public MeasuredPath Path => mPath ??= new MeasuredPath();

    /// <summary>
    /// Target can be set to something other than the subject, so both are checked.
    /// </summary>
    public override bool IsOrphaned => base.IsOrphaned || mSubject is EngineObject { IsDestroyed: true };

    public void Aim(ITweenProperty property, object subject, MotionKind kind, Vector4 given, float seconds)
    {
        mProperty = property;
        Target = mSubject = subject;
        mKind = kind;
        mGiven = given;
        mSecondsOrSpeed = seconds;
        // Provisional if GoBySpeed follows: Measure then replaces it.
        Length = ToTicks(seconds);
    }

    /// <summary>Fixes the start value in place of reading it.</summary>
    public void StartAt(Vector4 from)
    {
        mFrom = from;
        mTo = mGiven;
        mHasStart = true;
    }

    /// <summary>Takes the duration that it was given as units a second.</summary>
    public void GoBySpeed() => mIsSpeedPending = true;

    public override void Revive()
    {
        base.Revive();
        mHasStart = mIsSpeedPending = IsSnapped = false;
        Ease = Ease.Unset;
        Overshoot = Eases.DefaultOvershoot;
    }

    public override void Release()
    {
        base.Release();
        mSubject = null;
        TweenRunner.Return(this);
    }

    public override void Measure()
    {
        if (!mIsSpeedPending)
            return;
        mIsSpeedPending = false;
        // This reading only serves to find the distance. mHasStart stays false, so Prepare reads
        // again if the motion begins later.
        if (!mHasStart)
            ReadStart();
        float distance = mKind == MotionKind.Path ? Path.Length : Vector4.Distance(mFrom, mTo);
        Length = mSecondsOrSpeed > 0 ? ToTicks(distance / mSecondsOrSpeed) : 0;
    }

    protected override void Prepare()
    {
        if (!mHasStart)
            ReadStart();
        mHasStart = true;
    }

    protected override void Show(long time, bool isRewinding)
    {
        if (IsOrphaned)
            return;

        // With no length, time 0 already shows the end and BeforeStart the start, so the division
        // by zero is not reached.
        Vector4 value = ValueAt(time >= Length ? 1 : time <= 0 ? 0 : (float)time / Length);
        try
        {
            mProperty!.Write(mSubject!, IsSnapped ? Vector4.Round(value) : value);
        }
        catch (Exception error)
        {
            EngineLog.Exception(error);
        }
    }

    private static Vector4 Wrap(Vector4 angles) => angles - 360 * Floor(angles / 360);

    private static Vector4 Floor(Vector4 value) => Vector4.Round(value, MidpointRounding.ToNegativeInfinity);

    private void ReadStart()
    {
        mFrom = mProperty!.Read(mSubject!);
        if (mKind == MotionKind.TurnBeyond360)
            mFrom = Wrap(mFrom);
        if (mKind == MotionKind.Path)
            Path.StartFrom(mFrom.AsVector3());

        // Shortest turn from 350 to 10: 180 - (10 - 350) = 520 wraps to 160, so mTo is 350 + 180 -
        // 160 = 370, a turn of 20.
        mTo = mKind switch
        {
            MotionKind.Added or MotionKind.Punch => mFrom + mGiven,
            // Half a turn goes counter-clockwise.
            MotionKind.ShortestTurn => mFrom + new Vector4(180) - Wrap(new Vector4(180) - (mGiven - mFrom)),
            _ => mGiven,
        };
    }

    private Vector4 ValueAt(float t)
    {
        // A punch eases out to mTo in the first third and back in the rest: with a linear ease, t
        // = 2/3 gives 0.5.
        float progress = mKind switch
        {
            MotionKind.Punch when t < PunchPeak => Ease.Evaluate(t / PunchPeak, Overshoot),
            MotionKind.Punch => t >= 1 ? 0 : 1 - Ease.Evaluate((t - PunchPeak) / (1 - PunchPeak), Overshoot),
            _ => Ease.Evaluate(t, Overshoot),
        };
        if (mKind == MotionKind.Path)
            return new Vector4(Path.At(progress), 0);
        // At full progress mTo is returned itself, as the sum could miss it by rounding.
        return progress == 1 ? mTo : mFrom + (mTo - mFrom) * progress;
    }
}

/// <summary>What a motion makes of the value that it is given.</summary>
internal enum MotionKind
{
    Straight,
    Added,
    ShortestTurn,
    TurnBeyond360,
    Punch,
    Path,
}

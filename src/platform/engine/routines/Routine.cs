namespace Grelvo.Platform.Engine;

/// <summary>
/// An iterator that runs across frames. It may yield a <see cref="Wait"/>, an <see cref="IWaitCondition"/> (such as
/// another routine), or an iterator, which is entered and left without losing a frame. Anything else waits one frame.
/// </summary>
public sealed class Routine : IWaitCondition
{
    // Keeps a wait of exactly n frames from taking n + 1 through rounding.
    private const double TimeTolerance = 1e-5;

    private static readonly List<Routine> sRunning = [];

    private readonly Behaviour mOwner;
    private IEnumerator mSteps;
    private Stack<IEnumerator>? mCallers;
    private bool mIsStepping;

    private RoutinePass mWakePass;
    private int mWakeFrame;
    private double mWakeTime;
    private IWaitCondition? mWakeCondition;

    private Routine(Behaviour owner, IEnumerator steps) => (mOwner, mSteps) = (owner, steps);

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsOver { get; private set; }

    /// <summary>Ends the routine and runs its <c>finally</c> blocks. A routine may stop itself.</summary>
    public void Stop()
    {
        if (IsOver)
            return;
        IsOver = true;
        mOwner.RoutineCount--;
        if (!mIsStepping)
            Unwind();
    }

    internal static Routine Start(Behaviour owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        if (owner.IsDying || !owner.Scenelet.IsActiveInTree)
        {
            EngineLog.Warning($"A routine was not started because {owner} is inactive.");
            routine.IsOver = true;
            return routine;
        }

        owner.RoutineCount++;
        sRunning.Add(routine);
        routine.Step();
        return routine;
    }

    internal static void StopAllOf(Behaviour owner)
    {
        for (int i = 0, count = sRunning.Count; i < count && owner.RoutineCount > 0; i++)
        {
            if (sRunning[i].mOwner == owner)
                sRunning[i].Stop();
        }
    }

    /// <summary>Resumes the routines that are due, oldest first.</summary>
    internal static void Resume(RoutinePass pass)
    {
        for (int i = 0, count = sRunning.Count; i < count; i++)
        {
            if (sRunning[i].IsDue(pass))
                sRunning[i].Step();
        }

        sRunning.RemoveAll(static routine => routine.IsOver);
    }

    private bool IsDue(RoutinePass pass)
    {
        if (IsOver || pass != mWakePass)
            return false;
        return pass != RoutinePass.Frame
            || (Clock.Frame >= mWakeFrame && Clock.Time >= mWakeTime && (mWakeCondition?.IsOver ?? true));
    }

    private void Step()
    {
        mIsStepping = true;
        try
        {
            Advance();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, mOwner);
            Stop();
        }

        mIsStepping = false;
        if (IsOver)
            Unwind();
    }

    private void Advance()
    {
        while (!IsOver)
        {
            if (!mSteps.MoveNext())
            {
                if (mCallers is { Count: > 0 })
                    mSteps = mCallers.Pop();
                else
                    Stop();
            }
            else if (mSteps.Current is IEnumerator nested)
            {
                (mCallers ??= new()).Push(mSteps);
                mSteps = nested;
            }
            else
            {
                Sleep(mSteps.Current);
                return;
            }
        }
    }

    private void Sleep(object? yielded)
    {
        var wait = yielded as Wait;
        mWakePass = wait?.Pass ?? RoutinePass.Frame;
        mWakeFrame = Clock.Frame + 1;
        mWakeTime = Clock.Time + (wait?.Duration ?? 0) - TimeTolerance;
        mWakeCondition = yielded as IWaitCondition;
    }

    private void Unwind()
    {
        Dispose(mSteps);
        while (mCallers is { Count: > 0 })
            Dispose(mCallers.Pop());
    }

    private void Dispose(IEnumerator steps)
    {
        try
        {
            (steps as IDisposable)?.Dispose();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, mOwner);
        }
    }
}

/*
 * Checks the coroutine tasks and the movement routines that run on them. Steps builds a routine
 * out of notes, waits and exceptions, Watch wraps a routine in a task and notes how it ended, and
 * both write to mEvents, so its order tells what ran when. Nothing in a task moves until a test
 * runs frames or seconds, while boosted routines start at once.
 */
using Grelvo.Core;
using Grelvo.Platform.Tweens;

namespace Grelvo.Tests.Core;

public class TaskTests : EngineTest
{
    /// <summary>
    /// Both slopes are 1, so the curve returns its input and positions can be worked out from the
    /// elapsed share of time.
    /// </summary>
    private static readonly Curve Linear = new(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));

    private readonly List<string> mEvents = [];

    [Fact]
    public void ATaskBeginsInTheNextFrameAndReportsItsEndOnce()
    {
        TaskCoroutine task = Watch(Steps("a", null, "b"));
        Assert.Empty(mEvents);
        RunFrames();
        Assert.Equal(["a"], mEvents);
        RunFrames();
        // The task stops and completes again after its end, and neither call may add a second
        // report.
        task.Stop();
        task.OnComplete();
        RunFrames(2);
        Assert.Equal(["a", "b", "ended"], mEvents);
    }

    /// <summary>
    /// The stop arrives during the start delay in one case and during the routine's own wait in the
    /// other. Both last half a second, so nothing is noted at 0.45 s and "stopped" is there at 0.55
    /// s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0f, 1)]
    public void AStopTakesEffectWhenTheDelayOrTheWaitIsOver(float delay, int framesBeforeStop)
    {
        TaskCoroutine task = Watch(Steps(CoroutineTool.waitForSeconds_0_5, "never"), delay);
        RunFrames(framesBeforeStop);
        task.Stop();
        RunSeconds(0.45);
        Assert.Empty(mEvents);
        RunSeconds(0.1);
        Assert.Equal(["stopped"], mEvents);
    }

    [Fact]
    public void APausedTaskStandsStillAndAnEarlyCompletionLetsItRunOn()
    {
        TaskCoroutine task = Watch(Steps("a"));
        task.Pause();
        RunFrames(5);
        // The early completion reports "stopped" at once. The routine still runs afterwards, but
        // its real end is not reported again.
        task.OnComplete();
        task.Unpause();
        RunFrames(3);
        Assert.Equal(["stopped", "a"], mEvents);
    }

    [Fact]
    public void AFailureOrADestroyedHostEndsATaskWithoutAWord()
    {
        Watch(Steps(new IOException("broken")));
        Watch(Steps(CoroutineTool.waitForSeconds_0_1, "never"));
        RunFrames();
        AssertError("broken");
        // Destroying the host ends the second task in its wait; a task made later gets a new host.
        TaskManager.mInstance!.Scenelet.DestroyNow();

        Watch(Steps("on a new host"));
        RunSeconds(0.2);
        Assert.Equal(["on a new host", "ended"], mEvents);
    }

    [Fact]
    public void ABoostedRoutineNestsWithinTheFrameAndCatchesAFailureAtAnyDepth()
    {
        // The inner routine waits a frame and then throws, two levels down, so neither "never" may
        // be reached.
        IEnumerator failing = Steps(Steps(null, new IOException("deep")), "never");
        TaskManager.Prepare().X_StartBoostCoroutine("outer", Steps(Steps("a"), "b", failing, "never"));
        // No frame has run yet: nested routines are entered at once, up to the first real wait.
        Assert.Equal(["a", "b"], mEvents);
        RunFrames(3);
        AssertError("BoostCoroutine outer Error : System.IO.IOException: deep");
        Assert.Equal(["a", "b"], mEvents);
    }

    [Fact]
    public void StoppingABoostedRoutineCleansUpTheRoutinesInside()
    {
        IEnumerator Guarded(string name, object? wait)
        {
            try
            {
                yield return wait;
            }
            finally
            {
                mEvents.Add(name);
            }
        }

        // Starting runs into the inner wait, so both routines are inside their try blocks when
        // Stop comes. The inner one has to be cleaned up first.
        TaskManager.Prepare().X_StartBoostCoroutine("x", Guarded("outer", Guarded("inner", null))).Stop();
        Assert.Equal(["inner", "outer"], mEvents);
    }

    [Fact]
    public void ASafeRoutineEndsQuietlyForItsCaller()
    {
        // The failure is logged by the wrapper and ends that part only, so the caller goes on to
        // "after".
        TaskManager.Prepare().Run(Steps(CoroutineTool.SafeCoroutine("part", Steps(new IOException())), "after"));
        RunFrames(2);
        AssertError("SafeCoroutine part Error : ");
        Assert.Equal(["after"], mEvents);
    }

    [Fact]
    public void AWaitForTheUnloadReportsEveryFiveSeconds()
    {
        (Func<bool>?, Func<int>?) installed = (CoroutineTool.IsUnloadPosted, CoroutineTool.CountActiveRequests);
        // Eleven seconds leave room for reports after 5 and 10 seconds, hence two of them after
        // the opening line.
        double until = Clock.Time + 11;
        (CoroutineTool.IsUnloadPosted, CoroutineTool.CountActiveRequests) = (() => Clock.Time < until, () => 3);

        Watch(CoroutineTool.WaitForUnloadUnusedAssets());
        RunUntil(() => mEvents.Count > 0);
        // Asked before the old functions return, while the unload counts as finished: a new wait
        // must then end without yielding once.
        bool waitsAgain = CoroutineTool.WaitForUnloadUnusedAssets().MoveNext();
        (CoroutineTool.IsUnloadPosted, CoroutineTool.CountActiveRequests) = installed;

        const string report = "Waiting for UnloadUnusedAssets long time : activeRequests.Count=3";
        Assert.Equal(["[CoroutineTool]Waiting for UnloadUnusedAssets", report, report], TakeLog(LogLevel.Info));
        Assert.False(waitsAgain);
    }

    [Fact]
    public void FlightsGoOnInAPauseWhileFadesAndShakesWait()
    {
        Transform circler = NewTransform(), curver = NewTransform(), bender = NewTransform(), shaker = NewTransform();
        SpriteRenderer fader = shaker.Scenelet.Add<SpriteRenderer>();
        var end = new Vector3(4, 0, 0);
        // At scale 0 the three flights still move, while the shake and the fade wait for scaled
        // time.
        Clock.TimeScale = 0;
        Watch(circler.Circle2DToGlobal(2, 1, sign: 1, Linear, anglePath: true, angleDiff: -90));
        Watch(curver.CurveToGlobal(new Vector3(0, 8, 0), end, 1, Linear));
        Watch(bender.Bezier4Global(new Vector3(0, 64, 0), new Vector3(0, 0, 64), end, 1, Linear));
        Watch(shaker.Shake(1, 1));
        Watch(fader.FadeTo(0.8f, 0.2f, 1, Linear));

        // A quarter of the second. The curve gives y = 2 * 0.75 * 0.25 * 8 = 3, and the Bezier y =
        // 3 * 0.5625 * 0.25 * 64 = 27 and z = 3 * 0.75 * 0.0625 * 64 = 9.
        RunFrames(15);
        AssertNear(new Vector3(2, 2, 0), circler.Position);
        // Each frame turns the circle by 6 degrees. The angle follows the step just made, which
        // points 3 degrees short of 90, and the difference of -90 turns 87 into -3.
        Assert.Equal(-3, Maths.Turn(0, circler.Angles.Z), 0.1);
        AssertNear(new Vector3(0.25f, 3, 0), curver.Position);
        AssertNear(new Vector3(0.0625f, 27, 9), bender.Position);

        RunSeconds(1);
        Assert.Equal((Vector3.Zero, end, end), (circler.Position, curver.Position, bender.Position));
        Assert.Equal((3, 0.8f), (mEvents.Count, fader.Color.A));
        Assert.NotEqual(Vector3.Zero, shaker.LocalPosition);

        Clock.TimeScale = 1;
        RunSeconds(1.1);
        Assert.Equal((5, 0.2f, Vector3.Zero), (mEvents.Count, fader.Color.A, shaker.LocalPosition));
    }

    [Fact]
    public void AMoveBeginsWhereARunningTweenWouldHaveEnded()
    {
        Transform mover = NewTransform();
        mover.TweenLocalMove(new Vector3(10, 0, 0), 60);
        Watch(mover.MoveTo(new Vector3(10, 6, 0), 1));
        RunFrames(30);
        // Halfway from (10, 0, 0), where the tween would have ended. A start from the mover's
        // place at the call would leave x below 10.
        AssertNear(new Vector3(10, 3, 0), mover.LocalPosition);

        // Half the time is still left, yet the move ends as soon as its target is gone, and it
        // counts as ended, not stopped.
        mover.Scenelet.Destroy();
        RunFrames(4);
        Assert.Equal(["ended"], mEvents);
    }

    private static Transform NewTransform() => new Scenelet("target").Transform;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"Expected {expected}, found {actual}.");

    private TaskCoroutine Watch(IEnumerator routine, float delay = 0)
    {
        var task = new TaskCoroutine(routine, delay);
        // Subscribing after the construction is early enough, because the routine does not begin
        // before the next frame.
        task.OnFinishedEvents += (manual, _) => mEvents.Add(manual ? "stopped" : "ended");
        return task;
    }

    // A text is noted, an exception is thrown and anything else is yielded.
    private IEnumerator Steps(params object?[] steps)
    {
        foreach (object? step in steps)
        {
            if (step is string note)
                mEvents.Add(note);
            else
                yield return step is Exception failure ? throw failure : step;
        }
    }
}

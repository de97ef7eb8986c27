/*
 * Runs routines on a Host and checks when they advance, end and clean up. Guarded is the building
 * block: it notes "in", yields what it is given, notes "done" if it is resumed, and notes "out"
 * from its finally block. The order in mSteps thus shows how routines nest, and a missing "done"
 * that one was cut off.
 */
namespace Grelvo.Tests.Engine;

public class RoutineTests : EngineTest
{
    private readonly Host mHost = new Scenelet("host").Add<Host>();
    private readonly List<string> mSteps = [];

    /// <summary>
    /// At 60 frames a second, half a second takes 30 frames, and 60 at half speed. A wait of zero
    /// still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0, 1, 1)]
    public void AWaitCountsScaledTime(float seconds, float timeScale, int frames)
    {
        Clock.TimeScale = timeScale;
        Routine routine = mHost.Run(Guarded("a", Wait.Seconds(seconds)));

        RunFrames(frames - 1);
        Assert.False(routine.IsOver);
        RunFrames();
        Assert.True(routine.IsOver);
    }

    [Fact]
    public void NestedRoutinesCostNoFrame()
    {
        mHost.Run(Guarded("outer", Guarded("inner", null)));
        // Run goes straight to the innermost yield, before any frame has passed.
        Assert.Equal(["outer in", "inner in"], mSteps);

        RunFrames();
        Assert.Equal(["outer in", "inner in", "inner done", "inner out", "outer done", "outer out"], mSteps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StoppingOrDeactivatingRunsFinallyBlocksInsideOut(bool deactivate)
    {
        Routine routine = mHost.Run(Guarded("outer", Guarded("inner", null)));

        if (deactivate)
            mHost.Scenelet.Active = false;
        else
            routine.Stop();
        // Switched on again to show that a routine ended by deactivation does not resume.
        mHost.Scenelet.Active = true;
        RunFrames(2);

        Assert.Equal(["outer in", "inner in", "inner out", "outer out"], mSteps);
    }

    [Fact]
    public void AFailureEndsOnlyItsOwnRoutine()
    {
        mHost.Run(Guarded("a", Failing()));
        mHost.Run(Guarded("b", null));

        RunFrames();

        AssertError("boom");
        // The exception passes from the inner routine through a, which gets "out" but no "done",
        // while b finishes in the same frame.
        Assert.Equal(["a in", "b in", "a out", "b done", "b out"], mSteps);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void ALongFrameCountsAsAThirdOfASecond()
    {
        Routine routine = mHost.Run(Guarded("a", Wait.Seconds(0.5f)));

        // Of these 10 seconds only a third of one counts, which is short of the half second
        // awaited.
        RunFrameOf(TimeSpan.FromSeconds(10));

        Assert.False(routine.IsOver);
    }

    private IEnumerator Guarded(string name, object? wait)
    {
        mSteps.Add($"{name} in");
        try
        {
            yield return wait;
            mSteps.Add($"{name} done");
        }
        finally
        {
            mSteps.Add($"{name} out");
        }
    }

    private sealed class Host : Behaviour;
}

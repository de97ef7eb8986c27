/*
 * Plays tweens on a single object and checks where it stands and which words its callbacks have
 * said. Most motions come from Move, which is linear, so the expected position follows from the
 * share of time passed. Say adds a word to mHeard, whose order is then compared. Play hands a
 * whole span over as one frame, while RunFrames and RunSeconds let the engine run on where
 * callbacks or destruction must take effect.
 */
using Grelvo.Bench;
using Grelvo.Platform.Tweens;

namespace Grelvo.Tests.Tweens;

public sealed class TweenTests : EngineTest
{
    private readonly Transform mThing = new Scenelet("Thing").Transform;
    private readonly List<string> mHeard = [];

    private float X => mThing.LocalPosition.X;

    [Theory]
    [InlineData("unset", 0.5f, 0.75f)]
    [InlineData("LINEAR", 0.3f, 0.3f)]
    [InlineData("InSine", 0.5f, 0.2929f)]
    [InlineData("InOutCubic", 0.25f, 0.0625f)]
    [InlineData("OutQuint", 0.5f, 0.96875f)]
    [InlineData("OutExpo", 0.1f, 0.5f)]
    [InlineData("OutCirc", 0.4f, 0.8f)]
    [InlineData("OutElastic", 0.15f, 1.3536f)]
    [InlineData("InBack", 0.42f, -0.1f)]
    [InlineData("InOutBack", 0.75f, 1.0997f)]
    [InlineData("OutBounce", 0.5f, 0.7656f)]
    [InlineData("InFlash", 0.5f, 0.25f)]
    public void EasesAreFoundByNameAndHaveTheirShape(string name, float time, float progress) =>
        Assert.Equal(progress, Eases.Parse(name).Evaluate(time), 0.001f);

    [Fact]
    public void NoEaseJumpsAndNoOtherNameIsAnEase()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            // The steps include both 0 and 1, so a jump at either end is caught too, not just one
            // between the branches of an ease.
            for (int step = 0; step < 2000; step++)
                Assert.InRange(ease.Evaluate((step + 1) / 2000f) - ease.Evaluate(step / 2000f), -0.04f, 0.04f);
        }
        // Enum parsing in .NET accepts a number as text, so "3" would otherwise name an ease.
        Assert.Throws<ArgumentException>(() => Eases.Parse("3"));
    }

    [Fact]
    public void ATweenReadsItsStartWhenItsDelayIsOver()
    {
        Move(20, 0.2f).WithDelay(0.1f).WhenStarted(Say("start")).WhenDone(Say("done"));
        Play(0.05);
        mThing.LocalPosition = new Vector3(10, 3, 0);
        Assert.Empty(mHeard);

        // The first 0.05 ends the delay and 0.1 is half the motion. From 10, where the object was
        // put during the delay, half the way to 20 is 15.
        Play(0.15);
        Assert.Equal(new Vector3(15, 3, 0), mThing.LocalPosition);
        Play(0.1);
        Assert.Equal(20, X);
        Assert.Equal(["start", "done"], mHeard);
    }

    [Theory]
    [InlineData(LoopMode.Restart, 2.5f, 10)]
    [InlineData(LoopMode.Yoyo, 7.5f, 0)]
    public void LoopsRestartOrTurnBack(LoopMode mode, float inSecondPass, float end)
    {
        // Two passes of 0.2 last 0.4. After 0.25 the second is a quarter through: 2.5 when it
        // restarts, 7.5 when it turns back.
        Move(10, 0.2f).WithLoops(2, mode).WhenDone(Say("done"));
        Play(0.25);
        Assert.Equal(inSecondPass, X, 0.001f);
        Play(0.3);
        Assert.Equal(end, X);
        Assert.Single(mHeard);
    }

    [Theory]
    [InlineData(RotateMode.Shortest, 350, 30, 10)]
    [InlineData(RotateMode.Shortest, 180, 360, 270)]
    [InlineData(RotateMode.Beyond360, 0, 360, 180)]
    [InlineData(RotateMode.Beyond360, 350, 30, 190)]
    [InlineData(RotateMode.Added, 40, -20, 30)]
    public void RotationsTakeTheWayOfTheirMode(RotateMode mode, float from, float given, float halfway)
    {
        mThing.LocalAngles = new Vector3(0, 0, from);
        mThing.TweenLocalRotate(new Vector3(0, 0, given), 0.2f, mode).WithEase(Ease.Linear);
        // Half the time is over. From 350 to 30 the shortest way is 40 forward, giving 10, while
        // Beyond360 goes 320 back, giving 190. A tie of 180 goes forward, from 180 to 270.
        Play(0.1);
        Assert.Equal(halfway, mThing.LocalAngles.Z, 0.01f);
    }

    [Fact]
    public void APathIsCopiedAndWalkedAtItsSpeedInsideASequence()
    {
        Vector3[] points = [new(3, 0, 0), new(3, 1, 0)];
        Sequence flight = Sequence.Create().Append(mThing.TweenPath(points, 10).BySpeed().WithEase(Ease.Linear));
        // Changed after the tween was made; a path that kept the caller's array would end at the
        // origin.
        points[1] = default;

        // The way is 3 + 1 = 4 long and 10 is a speed, so it takes 0.4. The sequence has to know
        // this before playing, to place what follows.
        Assert.Equal(0.4f, flight.Duration, 0.0001f);
        Play(0.2);
        Assert.Equal(2, X, 0.001f);
        Play(0.25);
        Assert.Equal(new Vector3(3, 1, 0), mThing.Position);
    }

    [Fact]
    public void ACurvedPathPassesThroughItsPointsAndBulgesBetweenThem()
    {
        mThing.TweenPath([new(1, 1, 0), new(2, 0, 0)], 0.4f, PathKind.CatmullRom).WithEase(Ease.Linear);
        Play(0.1);
        // On straight lines to (1, 1) Y would equal X here, so the difference is the bulge of the
        // curve.
        Assert.True(mThing.Position.Y > X + 0.05f);
        Play(0.1);
        Assert.Equal(0, Vector3.Distance(new Vector3(1, 1, 0), mThing.Position), 0.001f);
    }

    [Fact]
    public void APunchComesBackAndSnappingRounds()
    {
        mThing.LocalPosition = new Vector3(5, 0, 0);
        mThing.TweenPunch(new Vector3(3, 0, 0), 0.3f);
        Play(0.1);
        // A third of the time in, the punch is at its full 3 beyond the starting 5.
        Assert.Equal(8, X, 0.001f);
        Play(0.2);
        Assert.Equal(5, X);

        Move(6, 1).Snapped();
        // The motion from 5 to 6 stands at 5.3, which snapping rounds to 5.
        Play(0.3);
        Assert.Equal(5, X);
    }

    [Fact]
    public void OnlyUnscaledTweensRunWhileTimeIsPaused()
    {
        Clock.TimeScale = 0;
        Tween.After(0.1f, Say("scaled"));
        Tween.After(0.1f, Say("unscaled")).Unscaled();
        Play(0.2);
        Assert.Equal(["unscaled"], mHeard);
    }

    [Fact]
    public void NoLengthMeansDoneAtTheNextUpdateWithEveryCallback()
    {
        Sequence.Create().WhenDone(Say("empty"));
        // A length of -1 counts as none. The word "at 7" proves that the nested move was applied
        // before the callback after it.
        Sequence.Create().Call(Say("first")).Append(Sequence.Create().Append(Move(7, -1)))
            .Call(() => mHeard.Add($"at {X}")).WhenDone(Say("done"));
        Assert.Empty(mHeard);
        RunFrames();
        Assert.Equal(["empty", "first", "at 7", "done"], mHeard);
    }

    [Fact]
    public void PartsOfASequenceTakeOverFromEachOtherInEveryPass()
    {
        Sequence sequence = Sequence.Create().Append(Move(10, 0.1f)).Wait(0.1f).Append(Move(30, 0.1f))
            .Join(mThing.TweenScale(2, 0.05f)).WithDelay(0.3f).WithLoops(3, LoopMode.Yoyo);
        // A pass takes 0.1 + 0.1 + 0.1, as the joined scale runs beside the second move. Three
        // passes make 0.9, and the delay is not counted.
        Assert.Equal(0.9f, sequence.Duration, 0.0001f);

        Play(0.3);
        // The first six values are the way forward, with the wait at 10. The next six are the same
        // way back to 0, and the last begins the third pass.
        foreach (float expected in (float[])[5, 10, 10, 10, 20, 30, 20, 10, 10, 10, 5, 0, 5])
        {
            Play(0.05);
            Assert.Equal(expected, X, 0.001f);
        }
        // The third pass has not reached the scale yet, so the way back must have restored it.
        Assert.Equal(Vector3.One, mThing.LocalScale);
    }

    [Theory]
    [InlineData(false, "part done")]
    [InlineData(true, "callback part done")]
    public void CompletingRunsCallbacksOnlyWhenAsked(bool withCallbacks, string heard)
    {
        Sequence.Create("id").Wait(1).Call(Say("callback")).Append(Move(9, 1).WhenDone(Say("part")))
            .WhenDone(Say("done"));
        Tween endless = mThing.TweenScale(2, 1).WithLoops(Tween.Endless).WithId("id");

        // A new string object shows that ids are compared by content. The endless tween has the
        // same id but no end to go to, so it is not counted.
        Assert.Equal(1, Tween.CompleteAll(new string("id"), withCallbacks));
        Assert.Equal(9, X);
        RunSeconds(3);
        // The flag decides about callbacks placed with Call; those given to WhenDone run either
        // way.
        Assert.Equal(heard, string.Join(' ', mHeard));
        Assert.True(endless.IsActive);
    }

    [Fact]
    public void KillingSelectsByIdOrTargetAndLeavesOldHandlesHarmless()
    {
        Tween old = Move(10, 0.2f).WithId("id").WhenDone(Say("killed"));
        Play(0.1);
        Assert.Equal(1, Tween.KillAll(mThing));
        Play(0.2);
        Assert.Equal(5, X, 0.001f);

        Move(0, 0.1f).WhenDone(Say("reused"));
        // The handle outlives its tween. Had it reached the one made just above, the kill would
        // have silenced "reused".
        old.WithDelay(9).WhenDone(Say("stale")).Kill();
        // Null matches nothing, even though the running tween was given no id.
        Assert.Equal(0, Tween.KillAll("id") + Tween.KillAll(null));
        Play(0.1);
        Assert.Equal(["reused"], mHeard);
    }

    [Fact]
    public void CallbacksMayThrowAndMayKillCompleteOrCreateTweens()
    {
        Sequence killer = Sequence.Create();
        killer.Call(killer.Kill).Call(Say("after kill")).WhenDone(Say("killed"));
        Sequence completer = Sequence.Create();
        // A broken callback is reported, and the ones after it still run.
        completer.Call(() => throw new InvalidOperationException("broken"))
            .Call(() => completer.Complete(withCallbacks: true)).CallAt(5, Say("late"))
            .WhenDone(() => Tween.After(0, Say("created")));

        RunFrames();
        // "late" was due at 5 seconds, but completing brings it forward. "created" waits for a
        // later update, although its delay is 0.
        Assert.Equal(["late"], mHeard);
        RunSeconds(6);
        Assert.Equal(["late", "created"], mHeard);
        AssertError("broken");
    }

    [Fact]
    public void ADestroyedTargetEndsItsTweensAndTheirWaitersButASequenceStillCallsBack()
    {
        Routine waiter = new Scenelet("Host").Add<Host>().Run(WaitFor(Move(1, 9).WhenDone(Say("orphan"))));
        // With its only part gone, an endless sequence would repeat nothing forever; the count of
        // 0 below shows that it ends.
        Sequence.Create().Append(Move(1, 0.1f)).WithLoops(Tween.Endless);
        Sequence.Create().Append(Move(1, 0.1f)).Call(Say("owed"));
        RunFrames(2);
        Assert.False(waiter.IsOver);

        mThing.Scenelet.DestroyNow();
        RunSeconds(0.2);
        Assert.True(waiter.IsOver);
        Assert.Equal(["owed"], mHeard);
        Assert.Equal(0, TweenRunner.Count);
    }

    [Fact]
    public void AKeptTweenCanPlayAgain()
    {
        Tween kept = Move(10, 0.2f).Kept().WhenDone(Say("done"));
        Play(0.3);
        // The tween is already over, so this second span must not add another "done".
        Play(0.3);
        kept.Restart();
        Play(0.1);
        Assert.Equal(5, X, 0.001f);
        Play(0.1);
        Assert.Equal(2, mHeard.Count);
    }

    [Fact]
    public void TweeningAllocatesNothingOnceWarm()
    {
        long allocated = 0;
        // The count is overwritten in each round, so just the last is judged, once the earlier
        // ones have filled the pools.
        for (int round = 0; round < 4; round++)
        {
            allocated = Allocations.Of(() =>
            {
                Sequence.Create("id").Append(Move(round, 0.1f)).Call(static () => { })
                    .Join(mThing.TweenScale(2, 0.1f));
                Tween.KillAll("other");
                // Twenty frames of 0.02 make 0.4 seconds, longer than the sequence, so it finishes
                // inside the measured part.
                for (int frame = 0; frame < 20; frame++)
                    TweenRunner.Update(0.02f, 0.02f);
            });
        }
        Assert.Equal(0, allocated);
    }

    private static IEnumerator WaitFor(Tween tween)
    {
        yield return tween;
    }

    private Tween Move(float x, float seconds) => mThing.TweenLocalMoveX(x, seconds).WithEase(Ease.Linear);

    private Action Say(string word) => () => mHeard.Add(word);

    private void Play(double seconds) => RunFrameOf(TimeSpan.FromSeconds(seconds));

    private sealed class Host : Behaviour;
}

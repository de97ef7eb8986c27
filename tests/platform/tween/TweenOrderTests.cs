/*
 * Checks the order of tween callbacks in two ways. In the first, a random Plan is turned into real
 * tweens by Build and into a list of expected cues by Expect, and Check plays the tweens and
 * compares what was heard with the cues sorted by time. The two sides share nothing but the plan
 * and its Mark. In the second, callbacks kill, complete and create tweens at random, and each tree
 * must still have heard its steps in order without gaps.
 */
using CsCheck;
using Grelvo.Platform.Tweens;

namespace Grelvo.Tests.Tweens;

/// <summary>Random trees of sequences, played with random frames, against times worked out by plain addition.</summary>
public sealed class TweenOrderTests : EngineTest
{
    /// <summary>
    /// Plans count in whole beats, so cues meant for the same moment compare as equal, free of
    /// float rounding.
    /// </summary>
    private const float Beat = 0.05f;

    /// <summary>
    /// From depth 2 on a plan gets no parts, which ends the recursion. Parts are drawn for the
    /// other kinds too, but just sequences use them.
    /// </summary>
    private static readonly Gen<Plan> sPlans = Gen.Recursive<Plan>((depth, inner) => Gen.Select(
        Gen.Int[0, 6], Gen.Int[0, 2], Gen.Int[0, 4], Gen.Int[1, 2], Gen.Int[0, 2],
        depth < 2 ? inner.Array[0, 4] : Gen.Const(Array.Empty<Plan>()),
        (at, delay, length, loops, kind, parts) => new Plan(at, delay, length, loops, (Kind)kind, parts)));

    /// <summary>
    /// The generator casts 0 to 2 to this type, so its range must follow the number of values here.
    /// </summary>
    private enum Kind
    {
        Callback,
        Motion,
        Sequence,
    }

    /// <summary>
    /// A frame may last from 1 to 3000 milliseconds, so one may pass many cues at once. A single
    /// thread is needed because TweenRunner is static and shared by the samples.
    /// </summary>
    [Fact]
    public void EveryCallbackFiresOnceInTimeOrderWhateverTheFrames() =>
        Gen.Select(sPlans.Array[1, 3], Gen.Int[1, 3000].Array[1, 6]).Sample(Check, iter: 1500, threads: 1);

    [Fact]
    public void CallbacksThatKillCompleteAndCreateAtRandomLoseAndRepeatNothing()
    {
        for (int seed = 0; seed < 2000; seed++)
        {
            var random = new Random(seed);
            List<(Tween Tween, List<int> Heard)> all = [];
            // How many steps a tree had heard when it was killed; a tree without an entry owes all
            // five.
            Dictionary<int, int> heardAtKill = [];
            for (int i = 0; i < 4; i++)
                Create();
            while (all.Exists(each => each.Tween.IsActive))
                TweenRunner.Update(random.Next(4) / 8f, 0);

            foreach ((int index, (_, List<int> heard)) in all.Index())
                Assert.Equal(Enumerable.Range(0, heardAtKill.GetValueOrDefault(index, 5)), heard);

            void Create()
            {
                List<int> heard = [];
                Action Say(int step) => () =>
                {
                    // Noted before meddling, so a kill from inside this callback counts the step
                    // as heard.
                    heard.Add(step);
                    Meddle();
                };
                Tween part = Tween.Float(0, 1, random.Next(3) / 4f, _ => Meddle()).WhenDone(Say(1));
                Sequence inner = Sequence.Create().Wait(random.Next(2) / 4f).Call(Say(2)).WhenDone(Say(3));
                all.Add((Sequence.Create().Call(Say(0)).Append(part).Append(inner).WhenDone(Say(4)), heard));
            }

            void Meddle()
            {
                int index = random.Next(all.Count);
                (Tween tween, List<int> heard) = all[index];
                switch (random.Next(8))
                {
                    // An inactive tween is left out, as an entry for it would lower the count
                    // expected of a finished tree.
                    case 0 when tween.IsActive:
                        heardAtKill[index] = heard.Count;
                        tween.Kill();
                        break;
                    case 1: tween.Complete(withCallbacks: true); break;
                    // The bound on the number of trees lets the loop of updates come to an end.
                    case 2 when all.Count < 20: Create(); break;
                }
            }
        }
    }

    private static void Check(Plan[] roots, int[] frameMilliseconds)
    {
        // Samples follow one another in the same process, and one that failed may have left tweens
        // running.
        TweenRunner.Reset();
        List<(int Beat, object Mark)> expected = [];
        List<object> heard = [];
        foreach (Plan root in roots)
        {
            Expect(root, 0, expected);
            Build(root, heard);
        }

        for (int frame = 0; TweenRunner.Count > 0; frame++)
        {
            float delta = frameMilliseconds[frame % frameMilliseconds.Length] / 1000f;
            TweenRunner.Update(delta, delta);
        }
        // OrderBy is stable, so cues on the same beat are expected in the order of building,
        // across separate roots as well.
        Assert.Equal(expected.OrderBy(cue => cue.Beat).Select(cue => cue.Mark), heard);
    }

    private static Tween Build(Plan plan, List<object> heard)
    {
        // A root of kind Callback is built as a motion, and Expect counts it the same way.
        Tween tween = plan.Kind == Kind.Sequence
            ? BuildSequence(plan, heard)
            : Tween.Float(0, 1, plan.Length * Beat, _ => { });
        return tween.WithDelay(plan.Delay * Beat).WithLoops(plan.Loops).WhenDone(() => heard.Add(plan.Mark));
    }

    private static Sequence BuildSequence(Plan plan, List<object> heard)
    {
        var sequence = Sequence.Create();
        foreach (Plan part in plan.Parts)
        {
            if (part.Kind == Kind.Callback)
                sequence.CallAt(part.At * Beat, () => heard.Add(part.Mark));
            else
                sequence.Insert(part.At * Beat, Build(part, heard));
        }
        return sequence;
    }

    /// <summary>Lists the callbacks of a plan in the order of building, and gives the beat on which it ends.</summary>
    private static int Expect(Plan plan, int start, List<(int, object)> cues)
    {
        // The delay counts once, before the first pass: start 2, delay 1, length 3 and two loops
        // give 3, 6 and then 9.
        int end = start + plan.Delay;
        for (int pass = 0; pass < plan.Loops; pass++)
            end = plan.Kind == Kind.Sequence ? ExpectPass(plan, end, cues) : end + plan.Length;
        // Added after the cues of its parts, so on a shared beat a sequence's own end comes last.
        cues.Add((end, plan.Mark));
        return end;
    }

    private static int ExpectPass(Plan plan, int start, List<(int, object)> cues)
    {
        int end = start;
        foreach (Plan part in plan.Parts)
        {
            if (part.Kind == Kind.Callback)
                cues.Add((start + part.At, part.Mark));
            // A pass lasts until its latest part ends: from start 4, a callback at 6 and a plain
            // motion of length 3 at 1 end on 10 and 8, so the pass ends on 10. With no parts it
            // ends where it started.
            end = Math.Max(end, part.Kind == Kind.Callback ? start + part.At : Expect(part, start + part.At, cues));
        }
        return end;
    }

    private sealed record Plan(int At, int Delay, int Length, int Loops, Kind Kind, Plan[] Parts)
    {
        /// <summary>
        /// Made once per plan, so the cue and the callback built from the same plan carry equal
        /// marks.
        /// </summary>
        public object Mark { get; } = Guid.NewGuid();
    }
}

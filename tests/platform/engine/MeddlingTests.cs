/*
 * Plays 5000 random runs on a small tree of Meddler components, whose callbacks and routines
 * themselves toggle, move, copy and destroy parts of that tree. Each Meddler mirrors its state in
 * flags: Hear checks that a callback is due by them, and CheckAtRest compares them with the engine
 * after each frame. Faults are collected rather than thrown inside callbacks, and then reported
 * with the seed, which replays the run because the changes draw on sRandom alone.
 */
namespace Grelvo.Tests.Engine;

/// <summary>Lets every callback and routine change the tree at random, and holds the engine to its promises.</summary>
public class MeddlingTests : EngineTest
{
    /// <summary>
    /// Meddlers add themselves on construction, copies included, and stay listed after they are
    /// destroyed, so Pick may return a dead one.
    /// </summary>
    private static readonly List<Meddler> sAll = [];
    private static readonly List<string> sFaults = [];
    private static Random sRandom = new();
    /// <summary>
    /// A budget shared by all callbacks of a frame. It ends the recursion in which a change sets
    /// off callbacks that make further changes.
    /// </summary>
    private static int sChangesLeft;

    [Fact]
    public void CallbacksStayInOrderWhateverTheyDoToTheTree()
    {
        for (int seed = 0; seed < 5000; seed++)
        {
            (sRandom, sChangesLeft) = (new Random(seed), 0);
            sAll.Clear();
            sFaults.Clear();
            // The first has no parent because sAll is still empty and Pick would fail. The budget
            // is 0 here, so the tree is built undisturbed.
            for (int i = 0; i < 5; i++)
                new Scenelet($"{i}", i == 0 ? null : Pick().Transform).Add<Meddler>();

            for (int frame = 0; frame < 6; frame++)
            {
                sChangesLeft = 8;
                Meddle();
                RunFrames();
                sAll.ForEach(meddler => meddler.CheckAtRest());
            }
            // Without a budget the final destruction runs undisturbed.
            sChangesLeft = 0;
            Scenelet.DestroyAll();
            sAll.ForEach(meddler => meddler.CheckAtRest());
            Assert.True(sFaults.Count == 0, $"Seed {seed}: {string.Join(", ", sFaults.Distinct())}");
        }
    }

    private static Meddler Pick() => sAll[sRandom.Next(sAll.Count)];

    private static void Meddle()
    {
        while (sChangesLeft > 0 && sRandom.Next(2) == 0)
        {
            sChangesLeft--;
            (Meddler one, Transform place) = (Pick(), Pick().Transform);
            // A case whose condition does not hold does nothing, though the change is already
            // spent.
            switch (sRandom.Next(12))
            {
                case < 3: one.Scenelet.Active = !one.Scenelet.Active; break;
                case 3: one.Enabled = !one.Enabled; break;
                // Putting an object below its own descendant would close the tree into a ring.
                case 4 when !place.IsWithin(one.Transform): one.Transform.SetParent(place, keepWorld: false); break;
                case 5: one.Transform.SetParent(null, keepWorld: false); break;
                case 6: one.Scenelet.DestroyNow(); break;
                case 7: one.DestroyNow(); break;
                // The limit is checked before copying, so a copied subtree can take the count past
                // 30.
                case 8 when sAll.Count < 30 && one.IsAlive(): one.Scenelet.Copy(place); break;
                case 9 when one.Scenelet.IsAlive(): one.Scenelet.Add<Meddler>(); break;
                case > 9 when one.Scenelet.IsActiveInTree && !one.IsDying: one.Run(one.Linger()); break;
            }
        }
    }

    private sealed class Meddler : Behaviour
    {
        private bool mIsCreated;
        private bool mIsOn;
        private bool mIsGone;
        private int mRoutines;

        public Meddler() => sAll.Add(this);

        /// <summary>
        /// Holds only between frames, when no callback is half done. An object destroyed before it
        /// was ever in play gets neither create nor destroy.
        /// </summary>
        public void CheckAtRest()
        {
            bool isInPlay = !IsDestroyed && Scenelet.IsActiveInTree;
            Require(mIsOn == (isInPlay && Enabled), "wrongly on or off");
            Require(mIsCreated || !isInPlay, "never created");
            Require(mIsGone == (mIsCreated && IsDestroyed), "destroyed without its callback");
            Require(isInPlay || mRoutines == 0, "a routine outlived its object");
        }

        /// <summary>
        /// Never ends by itself. It stops only from outside, and then its finally block changes the
        /// tree once more.
        /// </summary>
        public IEnumerator Linger()
        {
            mRoutines++;
            try
            {
                while (true)
                {
                    Meddle();
                    yield return null;
                }
            }
            finally
            {
                mRoutines--;
                Meddle();
            }
        }

        protected override void OnCreate() => Hear("create", !mIsCreated, ref mIsCreated, true);

        protected override void OnEnable() => Hear("enable", mIsCreated && !mIsOn, ref mIsOn, true);

        protected override void OnDisable() => Hear("disable", mIsOn, ref mIsOn, false);

        protected override void OnUpdate() => Hear("update", mIsOn, ref mIsOn, true);

        /// <summary>
        /// Due only after disable, so a component that is still on must be switched off first.
        /// </summary>
        protected override void OnDestroy() => Hear("destroy", mIsCreated && !mIsOn, ref mIsGone, true);

        private static void Require(bool holds, string fault)
        {
            if (!holds)
                sFaults.Add(fault);
        }

        private void Hear(string callback, bool isDue, ref bool state, bool value)
        {
            Require(isDue && !mIsGone, $"{callback} out of turn");
            // Set before meddling, because the changes can call back into this same object, and
            // those callbacks are judged by the flags.
            state = value;
            Meddle();
        }
    }
}

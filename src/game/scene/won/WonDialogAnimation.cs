/*
 * Plays the star sequence of the won popup. OnCreate finds the slots, Prepare greys them, and
 * PlayAnimation starts a coroutine that calls StarFly for one slot after another. Each StarFly
 * builds a tween sequence that drops a pooled star and turns its slot gold on landing.
 * PlayAnimation does not grey the slots itself, so Prepare has to come first when the popup is
 * shown again.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>Drops the stars of a won level, one by one, into the three slots of the won popup.</summary>
public sealed class WonDialogAnimation : Behaviour
{
    private const string GoldStar = "addons/textures/PRAISE-Star";
    private const string GreyStar = "addons/textures/PRAISE-Star-Gray";
    private const float DropHeight = 0.2f;
    private const float DropTime = 0.2f;
    private const float PopTime = 0.12f;

    /// <summary>
    /// Tags the sequences of this instance, so that Stop kills them and no others.
    /// </summary>
    private readonly string StringIdForWonStarGain = BlockRandom.GenerateUniqueID();
    private readonly List<Scenelet> mFallingStars = [];
    private ZorpLazyTexture?[] mStars = [];
    private TaskCoroutine? mTaskWon;

    /// <summary>Turns every slot grey.</summary>
    public void Prepare()
    {
        foreach (ZorpLazyTexture? slot in mStars)
            slot?.fileUri = GreyStar;
    }

    public void PlayAnimation(int num)
    {
        // The tweens must die before their stars are recycled, or a landing callback could recycle
        // a star a second time.
        Stop();

        // Those that an interrupted animation left in the air.
        mFallingStars.ForEach(static star => star.GreenRecycle());
        mFallingStars.Clear();
        mTaskWon = new TaskCoroutine(CoDropStars(num));
    }

    protected override void OnCreate() =>
        mStars = [.. Enumerable.Range(1, 3).Select(star => Transform.Find<ZorpLazyTexture>($"STAR/{star}"))];

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        Tween.KillAll(StringIdForWonStarGain);
        mTaskWon?.Stop();
    }

    private IEnumerator CoDropStars(int num)
    {
        // Caps the count at the slots found: 5 drops three stars, 0 or less drops none. A missing
        // slot is skipped without a wait.
        for (int i = 0; i < Math.Min(num, mStars.Length); i++)
        {
            if (mStars[i] is not { } slot)
                continue;

            StarFly(slot);
            yield return CoroutineTool.waitForSeconds_0_05;
            (BoardSound.DialogStar1 + i).Play();
            yield return CoroutineTool.waitForSeconds_0_37;
        }
    }

    private void StarFly(ZorpLazyTexture slot)
    {
        Vector3 to = slot.Transform.Position;
        Vector3 from = to + new Vector3(0f, DropHeight, 0f);
        var drop = Sequence.Create(StringIdForWonStarGain);
        if (PrefabPoolExtensions.SpawnScenelet(Transform, "addons/cookies/BigStarShape") is { } star)
        {
            mFallingStars.Add(star);
            star.Transform.Position = from;
            star.Transform.LocalScale = new Vector3(2f);
            star.Transform.LocalAngles = slot.Transform.LocalAngles;
            Tween fall = star.Transform.TweenPath([from, (from + to) / 2f, to], DropTime, PathKind.CatmullRom);
            // The star shrinks from 2 to 1 in 0.12 s, so it has its final size before it lands at
            // 0.2 s.
            drop.Insert(0f, star.Transform.TweenScale(1f, PopTime))
                .Insert(0f, fall.WithEase(Ease.InSine))
                .CallAt(DropTime, () =>
                {
                    mFallingStars.Remove(star);
                    star.GreenRecycle();
                });
        }

        // This part also runs when no star could be spawned, so the slot still turns gold. It
        // swells from 0.2 to 0.32 s and shrinks back from 0.4 to 0.52 s.
        drop.Insert(DropTime, slot.Transform.TweenScale(1.2f, PopTime))
            .Insert(2f * DropTime, slot.Transform.TweenScale(1f, PopTime))
            .CallAt(DropTime, () =>
            {
                Glim_TrailParticlePlayer.PlayAt(SpecialItem.ComboCreationParticle, to, 3f);
                slot.fileUri = GoldStar;
            });
    }
}

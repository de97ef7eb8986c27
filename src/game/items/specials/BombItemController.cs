/*
 * Runs an endless swing on its own transform and hands the bomb's sprites and sparks their
 * sorting. OnCreate looks the parts up by child name, and a missing one is skipped from then on.
 * PlayAnimation restarts the swing, and OnDisable ends it and leaves the body upright.
 */
using Grelvo.Boards;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;

namespace Grelvo.Items;

/// <summary>The body of a bomb: swings it while it waits, and sorts its parts.</summary>
public sealed class BombItemController : Behaviour
{
    private const float SwingTime = 0.2f;
    private const float Rest = 0.12f;

    private readonly List<ParticleSystem> mSparksParticle = [];
    private SpriteRenderer? mCurrentSpriteRenderer;
    private SpriteRenderer? mBadge;
    private SpriteRenderer? mTopBase;
    private SpriteRenderer? mBombRope;
    private Sequence mSwing;

    /// <summary>Starts the swing afresh, from upright.</summary>
    public void PlayAnimation()
    {
        StopSwing();
        // Turns add to the current angle, so one pass goes through 0, 10, 14, 10, 14, 22 and 14
        // degrees, and the yoyo then runs it backwards.
        mSwing = Sequence.Create()
            .Append(Transform.TweenLocalRotate(Vector3.Zero, Rest).WithEase(Ease.InSine))
            .Append(Turn(10f)).Append(Turn(4f)).Wait(Rest)
            .Append(Turn(-4f)).Append(Turn(4f)).Wait(Rest)
            .Append(Turn(8f)).Append(Turn(-8f))
            .WithLoops(Tween.Endless, LoopMode.Yoyo);
    }

    public void Sort(Sorting sorting)
    {
        mCurrentSpriteRenderer?.SetSorting(sorting, 4);
        mBadge?.SetSorting(sorting, 6);
        mTopBase?.SetSorting(sorting, 10);
        mBombRope?.SetSorting(sorting, 12);
        // Sparks take a layer but no order: the header's when the bomb is sorted there, otherwise
        // the block effect layer, whatever the sprites use.
        foreach (ParticleSystem sparks in mSparksParticle)
            sparks.SortingLayerId = sorting.LayerId == LayerManager.Header ? sorting.LayerId : LayerManager.BlockEffect;
    }

    protected override void OnCreate()
    {
        mCurrentSpriteRenderer = Transform.Find<SpriteRenderer>("SpriteRenderer");
        mBadge = Transform.Find<SpriteRenderer>("Badge");
        mTopBase = Transform.Find<SpriteRenderer>("TopBase");
        mBombRope = Transform.Find<SpriteRenderer>("TopBase/Rope");
        Transform.Find("BombSparks")?.Scenelet.GetAllInChildren(mSparksParticle, includeInactive: true);
    }

    protected override void OnDisable() => StopSwing();

    private Tween Turn(float degrees) =>
        Transform.TweenLocalRotate(new Vector3(0f, 0f, degrees), SwingTime, RotateMode.Added);

    private void StopSwing()
    {
        mSwing.Kill();
        // Completing a tween can leave its end angle behind, so the reset to zero has to come
        // after this.
        Tween.CompleteAll(Transform);

        // The first turn of the yoyo would otherwise swing back to the old tilt on every pass.
        Transform.LocalAngles = Vector3.Zero;
    }
}

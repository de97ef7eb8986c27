/*
 * Looks up the animator and three sprite parts by path when created, then passes animation and
 * sorting calls on to them. A part that was not found is skipped, as is a call made before
 * creation.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The body of a wind ball: plays its three animations, and sorts its parts.</summary>
public sealed class WindmillController : Behaviour
{
    private static readonly int sIdle = Animator.Hash("Base Layer.idle");
    private static readonly int sActive = Animator.Hash("Base Layer.active");
    private static readonly int sExplode = Animator.Hash("Base Layer.explode");

    private Animator? mAnimator;
    private SpriteRenderer? mWing;
    private SpriteRenderer? mBack;
    private SpriteRenderer? mFront;

    public void PlayIdleAnimation() => mAnimator?.Play(sIdle);

    public void PlayActiveAnimation() => mAnimator?.Play(sActive);

    public void PlayExplodeAnimation() => mAnimator?.Play(sExplode);

    public void Sort(Sorting sorting)
    {
        // The parts share one sorting and differ only by offset, 2 for the back, 4 for the wing
        // and 8 for the front, which keeps their order wherever the body is moved.
        mBack?.SetSorting(sorting, 2);
        mWing?.SetSorting(sorting, 4);
        mFront?.SetSorting(sorting, 8);
    }

    protected override void OnCreate()
    {
        mAnimator = Scenelet.Get<Animator>();
        mWing = Transform.Find<SpriteRenderer>("Center/Wing");
        mBack = Transform.Find<SpriteRenderer>("Center/Back");
        mFront = Transform.Find<SpriteRenderer>("Center/Front");
    }
}

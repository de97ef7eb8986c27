/*
 * Runs two scale tweens from one coroutine, the width at once and the height after a lag. Enabling
 * and Do both pass through ResetOriginal before the motion starts, so the original scale is
 * recorded before this motion can change it. Disabling ends the motion and puts that scale back.
 */
using Grelvo.Core;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>Squashes and stretches its object for as long as it is enabled.</summary>
public sealed class Glim_TweenPudding : Behaviour
{
    /// <summary>How far the height lags behind the width. Drawn at random, so that neighbours do not march.</summary>
    private static readonly Wait[] ArrayYieldWait =
    [
        CoroutineTool.waitForSeconds_0_12, CoroutineTool.waitForSeconds_0_15, CoroutineTool.waitForSeconds_0_2,
        CoroutineTool.waitForSeconds_0_42, CoroutineTool.waitForSeconds_1,
    ];

    private Vector3? mOriginalScale;

    /// <summary>
    /// These go to the tweens as they are, and are not multiplied by the original scale.
    /// </summary>
    [Authored] public Vector2 kTargetScale { get; set; } = new(1.02f, 0.97f);

    [Authored] public float kDuration { get; set; } = 1.2f;

    [Authored] public bool playOnce { get; set; }

    /// <summary>Always takes the shortest lag.</summary>
    [Authored] public bool playNoRandom { get; set; }

    [Authored] public Ease ease { get; set; } = Ease.InOutCubic;

    private Vector3 OriginalScale => mOriginalScale ??= Transform.LocalScale;

    /// <summary>Starts the motion on an object, from its original scale.</summary>
    public static void Do(Scenelet target)
    {
        Glim_TweenPudding pudding = target.GetOrAdd<Glim_TweenPudding>();
        pudding.ResetOriginal();
        pudding.StartAnimation();
    }

    public void StartAnimation()
    {
        // A coroutine still waiting out its lag would otherwise add a second height tween to the
        // new motion.
        StopRoutines();
        this.X_StartBoostCoroutine(nameof(CoAnimate), CoAnimate());
    }

    public void StopAnimation()
    {
        StopRoutines();
        ResetOriginal();
    }

    public void ResetOriginal()
    {
        // The tweens end first, or a running one would overwrite the scale set here.
        Tween.KillAll(Transform);
        Transform.LocalScale = OriginalScale;
    }

    public void TweenScaleToOriginal() => Transform.TweenScale(OriginalScale, kDuration / 2);

    protected override void OnEnable() => Do(Scenelet);

    protected override void OnDisable() => StopAnimation();

    private IEnumerator CoAnimate()
    {
        Tween.KillAll(Transform);
        int passes = playOnce ? 1 : Tween.Endless;
        Transform.TweenScaleX(kTargetScale.X, kDuration).WithEase(ease).WithLoops(passes, LoopMode.Yoyo);

        // The shortest lag is picked by index 0, so the shortest wait must stay first in the
        // array.
        int lag = GameAppLogic.Random(0, ArrayYieldWait.Length);
        yield return ArrayYieldWait[playNoRandom ? 0 : lag];

        // With playOnce, the single pass ends after half of kDuration and the object then eases
        // back to its original scale. Endless passes do not complete, so there the return comes
        // only from ResetOriginal.
        Transform.TweenScaleY(kTargetScale.Y, kDuration / 2).WithEase(ease).WithLoops(passes, LoopMode.Yoyo)
            .WhenDone(TweenScaleToOriginal);
    }
}

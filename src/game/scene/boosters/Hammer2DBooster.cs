/*
 * Plays the hammer's whole show as one routine, which the booster bar steps by hand: flight,
 * strike, board shake, then back to idle. The hit is a callback in the middle, so the board can
 * start to fall while the hammer is still finishing.
 */
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>The hammer, which flies to a cell and strikes it.</summary>
public sealed class Hammer2DBooster : BoosterActor
{
    private const float FlightTime = 0.64f;

    private static readonly int mHittedPlayHash = Animator.Hash("Base Layer.play");
    private static readonly int mIdleStateHash = Animator.Hash("Base Layer.idle");

    [Authored] public ParticleSystem ExplodeParticle = null!;
    [Authored] public Animator HittedAnimator = null!;

    /// <summary>The flight to a world position and the strike, at which <paramref name="cellExplode"/> runs.</summary>
    public IEnumerator PlayIn(Vector3 position, Action cellExplode)
    {
        ExplodeParticle.Stop();
        // A pooled hammer was hidden at the end of its last use, so it is shown again here.
        HittedAnimator.Scenelet.Active = true;
        yield return Transform.MoveToGlobal(position, FlightTime, Ease.InBack);

        HittedAnimator.Play(mHittedPlayHash);
        BoardSound.Hammer.Play();
        yield return CoroutineTool.waitForSeconds_0_6;

        ExplodeParticle.Play();
        cellExplode();
        ShakeAnimation? shake = ShakeAnimation.ShakeBoard(0.08f, 4f, 4f, ShakeAnimation.Direction.XY);
        // The shake lasts about 0.08 + 0.12 s and then destroys itself; the alive test also ends
        // the wait when there was no board to shake.
        while (shake.IsAlive() && !shake.mIsShakedCompleted)
            yield return null;
        yield return CoroutineTool.waitForSeconds_0_8;

        HittedAnimator.Play(mIdleStateHash);
        HittedAnimator.Scenelet.Active = false;
    }
}

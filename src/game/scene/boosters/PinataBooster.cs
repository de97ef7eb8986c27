/*
 * Flies to the cell, jitters sideways, fades out under a burst clip and only then runs the hit
 * callback. PlayIn starts the burst itself but neither clears the sprites nor sets the colour and
 * the loop, so AfterPoolInit and PlayPinataAnimSprite are left to its caller. The parts are looked
 * up on creation, and a missing one throws.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>A piñata that flies to a cell, trembles and bursts. The bar's piñata booster works without it.</summary>
public sealed class PinataBooster : BoosterActor
{
    private const float FlightTime = 0.42f;
    private const float BurstTime = 0.2f;
    private const float FadeTime = 0.12f;

    /// <summary>Holds the "Pinata", with its "top" and its eye "b", and the burst "Explode".</summary>
    [Authored] public Scenelet PositionFixer = null!;

    private SpriteAnim mPinataAnimSprite = null!;
    private SpriteAnim mExplodeAnimSprite = null!;
    private SpriteRenderer mPinataTop = null!;
    private SpriteRenderer mPinataEye = null!;

    public void AfterPoolInit()
    {
        mPinataAnimSprite.Clear();
        mExplodeAnimSprite.Clear();
    }

    public void PlayPinataAnimSprite(Color pinataColor, float speed)
    {
        // Assigning the colours also replaces the zero alpha that the last burst's fade left on
        // the top and the eye.
        mPinataTop.Color = mPinataAnimSprite.CahcedSpriteRenderer.Color = pinataColor;
        mPinataEye.Color = Color.White;
        mPinataAnimSprite.PlayAnimation("explode-pinata-loop", speed);
    }

    public void PlayPinataExplodeParticle()
    {
        mPinataAnimSprite.DeadWaitForRecycle(BurstTime, FadeTime);
        mPinataTop.TweenFade(0f, BurstTime);
        mPinataEye.TweenFade(0f, BurstTime);
        PlayOnce(mExplodeAnimSprite, "explode-pinata-glow");
    }

    /// <summary>The flight to a world position and the burst, at which <paramref name="cellExplode"/> runs.</summary>
    public IEnumerator PlayIn(Vector3 position, Action cellExplode)
    {
        BoardSound.Pinata.Play();
        yield return Transform.MoveToGlobal(position, FlightTime, Ease.OutBack);

        if (Scenelet.IsActiveInTree)
        {
            // Fetched after the flight, because a new shake takes the position at its creation as
            // the rest position it returns to.
            ShakeAnimation shake = Scenelet.GetOrAdd<ShakeAnimation>();
            // Offsets run from -8 to +2, so the jitter leans left; with the 0.12 s return it takes
            // about 1.76 s.
            shake.Shake(1.64f, 8f, 2f, ShakeAnimation.Direction.X);
            // The wait also ends if the shake is disabled, since it might then never complete.
            while (shake is { IsActiveAndEnabled: true, mIsShakedCompleted: false })
                yield return null;
        }

        PlayPinataExplodeParticle();
        yield return CoroutineTool.GetWaitForSeconds(BurstTime);

        cellExplode();
        yield return null;
    }

    protected override void OnCreate()
    {
        mPinataAnimSprite = Part<SpriteAnim>(PositionFixer, "Pinata");
        mExplodeAnimSprite = Part<SpriteAnim>(PositionFixer, "Explode");
        mPinataTop = Part<SpriteRenderer>(PositionFixer, "Pinata/top");
        mPinataEye = Part<SpriteRenderer>(PositionFixer, "Pinata/b");
        mPinataTop.Color = mPinataEye.Color = Color.White;
    }
}

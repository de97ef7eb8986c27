/*
 * Plays the shot, the beam with its sound, and a sideways shake of the board, each on its own
 * call. OnCreate finds the parts under PositionFixer, so it must run before the animations or the
 * reset are used. AfterPoolInit puts the shot, the gun's scale and both animations back, so that
 * one use leaves no trace in the next.
 */
using Grelvo.Assets;
using Grelvo.Items;

namespace Grelvo.Scene;

/// <summary>The ray gun, which fires along a row.</summary>
public sealed class RayGunBooster : BoosterActor
{
    /// <summary>Holds the shot "Fireary", the beam "RayLight" and the "Gun".</summary>
    [Authored] public Scenelet PositionFixer = null!;

    private SpriteAnim mRayGunAnimSprite = null!;
    private SpriteAnim mRayLightAnimSprite = null!;
    private Vector3 mRayFirePosition;

    public Transform mRayGun { get; private set; } = null!;
    public Transform mRayFireSprite => mRayGunAnimSprite.Transform;

    public void AfterPoolInit()
    {
        mRayFireSprite.LocalPosition = mRayFirePosition;
        mRayGun.LocalScale = Vector3.One;
        mRayGunAnimSprite.Clear();
        mRayLightAnimSprite.Clear();
    }

    public void PlayRayFireAnimation() => PlayOnce(mRayGunAnimSprite, "explode-laser-blast");

    public void PlayRayLightAnimation()
    {
        BoardSound.RayGun.Play();
        PlayOnce(mRayLightAnimSprite, "explode-raylight-blast");
    }

    public void ShakeScreen() => ShakeAnimation.ShakeBoard(0.2f, 8f, 2f, ShakeAnimation.Direction.X);

    protected override void OnCreate()
    {
        mRayGunAnimSprite = Part<SpriteAnim>(PositionFixer, "Fireary");
        mRayLightAnimSprite = Part<SpriteAnim>(PositionFixer, "RayLight");
        mRayGun = Part<Transform>(PositionFixer, "Gun");
        // AfterPoolInit returns the shot to this place, so it must be read before anything moves
        // it.
        mRayFirePosition = mRayFireSprite.LocalPosition;
    }
}

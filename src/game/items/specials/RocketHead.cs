using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Platform.Tweens;

namespace Grelvo.Items;

/// <summary>One flying half of a rocket, with its blast, light and smoke trails. Any of them may be missing.</summary>
public sealed class RocketHead
{
    private const int BlastPoolId = 310001;
    private const int LightPoolId = 31001;
    private const float FadeInTrail = 0.042f;

    private static readonly Color TrailColor = new(0.99215686f, 0.26666668f, 0.09215686f, 0f);
    private static readonly Color LightColor = new(1f, 1f, 1f, 0f);

    private readonly Vector3 mRestPosition;
    private readonly SpriteRenderer? mSprite;
    private readonly SpriteRenderer? mBody;
    private readonly SpriteAnim? mTrail;
    private readonly SpriteAnim? mLightTrail;
    private readonly TrailRenderer? mSmoke;

    /// <summary>The head flies <paramref name="stepX"/> columns or <paramref name="stepY"/> rows at a step.</summary>
    public RocketHead(Transform transform, int stepX, int stepY)
    {
        Flight = new StraightFlight(transform, stepX, stepY);
        mRestPosition = transform.LocalPosition;
        mSprite = transform.Scenelet.Get<SpriteRenderer>();
        mBody = transform.Find<SpriteRenderer>("BODY");
        mSmoke = transform.Find<TrailRenderer>("SmokeTrail");
        mTrail = transform.Find<SpriteAnim>("RocketTrail");
        mLightTrail = transform.Find<SpriteAnim>("LightTr");
        mTrail?.Init(BlastPoolId);
        mLightTrail?.Init(LightPoolId);
    }

    public StraightFlight Flight { get; }
    public Transform Transform => Flight.Flier;

    /// <summary>Puts the head back on the rocket, without trails.</summary>
    public void Reset()
    {
        Transform.LocalPosition = mRestPosition;
        mSmoke?.Clear();
        mSmoke?.Scenelet.Active = false;
        StopHeadLightAndTrail();
    }

    /// <summary>Lights the trails for the flight.</summary>
    public void RotorSwitchToUseMode()
    {
        Transform.Scenelet.Active = true;
        mSmoke?.Scenelet.Active = true;
        mLightTrail?.PlayAnimation("explode-beam-light", 1f);
        mTrail?.PlayAnimation("explode-beam-blast", 1f);
        PlayRocketTrailAlphaFade(1f, FadeInTrail);
    }

    public void PlayRocketTrailAlphaFade(float alpha, float duration)
    {
        mLightTrail?.CahcedSpriteRenderer.TweenFade(alpha, duration);
        mTrail?.CahcedSpriteRenderer.TweenFade(alpha, duration);
    }

    public void Sort(Sorting sorting, int bodyOrder)
    {
        mSprite?.SetSorting(sorting, 2);
        mBody?.SetSorting(sorting, bodyOrder);
    }

    private void StopHeadLightAndTrail()
    {
        Extinguish(mTrail, TrailColor);
        Extinguish(mLightTrail, LightColor);
    }

    private static void Extinguish(SpriteAnim? trail, Color color)
    {
        if (trail == null)
            return;

        // The fade-out can outlast the rocket, and would otherwise go on in its next life.
        Tween.KillAll(trail.CahcedSpriteRenderer);
        trail.Stop();
        trail.CahcedSpriteRenderer.Sprite = null;
        trail.CahcedSpriteRenderer.Color = color;
    }
}

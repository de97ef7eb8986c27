using Grelvo.Items;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>The spinning ray that a wind ball sends to each item of its colour.</summary>
public sealed class WindRayParticlePlayer : EffectPlayer
{
    private const float DegreesPerSpeedUnit = 5f;

    [Authored] public ParticleSystem? WindRayColorGlow;
    [Authored] public ParticleSystem? MainParticle;
    [Authored] public Transform? RotateTransform;
    [Authored] public float RotationSpeed;

    private Tween mFlight;

    /// <summary>Rays of every colour glow white, which shows best over the cubes that they mark.</summary>
    public void SetColor(MatchColorType colour) => WindRayColorGlow?.StartColor = Color.White with { A = 0.6f };

    public override void Play()
    {
        MainParticle?.Play();
        WindRayColorGlow?.Play();
    }

    /// <summary>Ends the ray at once, particles included.</summary>
    public void HardStop()
    {
        MainParticle?.Stop();
        MainParticle?.Clear();
        WindRayColorGlow?.Stop();
        WindRayColorGlow?.Clear();
    }

    /// <summary>Flies the ray to a world position.</summary>
    public Tween PlayRayReachedAnimation(Vector3 end, float duration)
    {
        mFlight.Kill();
        return mFlight = Transform.TweenMove(end, duration);
    }

    protected override void OnUpdate() =>
        RotateTransform?.LocalAngles += new Vector3(0f, 0f, RotationSpeed * DegreesPerSpeedUnit * Clock.Delta);

    protected override void OnDisable()
    {
        base.OnDisable();
        mFlight.Kill();
    }
}

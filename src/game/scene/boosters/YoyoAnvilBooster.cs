namespace Grelvo.Scene;

/// <summary>The anvil, which drops through a column and is pulled up again.</summary>
public class YoyoAnvilBooster : BoosterActor
{
    [Authored] public SpriteRenderer? AnvilSpriteRenderer;
    [Authored] public ParticleSystem? TrailSmokeParticle;

    protected virtual ShakeAnimation.Direction ShakeDirection => ShakeAnimation.Direction.Y;

    public void ShakeScreen() => ShakeAnimation.ShakeBoard(0.12f, 8f, 2f, ShakeDirection);
}

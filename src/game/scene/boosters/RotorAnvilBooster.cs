namespace Grelvo.Scene;

/// <summary>An anvil that strikes sideways. No booster on the bar uses it.</summary>
public sealed class RotorAnvilBooster : YoyoAnvilBooster
{
    protected override ShakeAnimation.Direction ShakeDirection => ShakeAnimation.Direction.X;
}

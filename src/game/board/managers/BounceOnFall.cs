using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Boards;

/// <summary>Lets an item bounce twice when it lands, higher the faster it fell.</summary>
public sealed class BounceOnFall : FallDownListener
{
    private const float HeightPerSpeed = 0.08f;
    private const float SecondsPerHeight = 12;
    private const float SecondBounce = 1 / 3f;

    private Tween FallDeformAnimation;

    public override void StartFall() => FallDeformAnimation.Kill();

    public override void EndFall(float crashSpeed)
    {
        float floor = Transform.Position.Y;
        float height = crashSpeed * HeightPerSpeed / BoardFooter.PixelF;
        float seconds = Math.Abs(height) * SecondsPerHeight;

        // A negative speed asks for a dip. In the middle of a bounce it would take the wrong height for the floor.
        if (crashSpeed <= 0 && FallDeformAnimation.IsActive)
            return;

        FallDeformAnimation.Kill();
        FallDeformAnimation = Sequence.Create()
            .Append(Transform.TweenMoveY(floor + height, seconds).WithEase(Ease.InSine))
            .Append(Transform.TweenMoveY(floor, seconds).WithEase(Ease.InSine))
            .Append(Transform.TweenMoveY(floor + height * SecondBounce, seconds * SecondBounce).WithEase(Ease.OutSine))
            .Append(Transform.TweenMoveY(floor, seconds * SecondBounce).WithEase(Ease.InSine));
    }

    /// <summary>The pool may hand the item out again at once, for another cell.</summary>
    protected override void OnDisable() => FallDeformAnimation.Kill();
}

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

    /// <summary>Ends a bounce where it is.</summary>
    public void Stop() => FallDeformAnimation.Kill();

    public override void StartFall() => Stop();

    public override void EndFall(float crashSpeed)
    {
        float height = crashSpeed * HeightPerSpeed / BoardFooter.PixelF;
        float seconds = Math.Abs(height) * SecondsPerHeight;

        // A negative speed asks for a dip. In the middle of a bounce it would take the wrong height for the floor.
        if (crashSpeed <= 0 && FallDeformAnimation.IsActive)
            return;

        // In the board's own space, so that a shake of the board does not move the floor.
        float floor = Transform.LocalPosition.Y;
        float rise = height / (Transform.Parent?.WorldScale.Y ?? 1);
        Stop();
        FallDeformAnimation = Sequence.Create()
            .Append(MoveTo(floor + rise, seconds, Ease.InSine))
            .Append(MoveTo(floor, seconds, Ease.InSine))
            .Append(MoveTo(floor + rise * SecondBounce, seconds * SecondBounce, Ease.OutSine))
            .Append(MoveTo(floor, seconds * SecondBounce, Ease.InSine));
    }

    /// <summary>The pool may hand the item out again at once, for another cell.</summary>
    protected override void OnDisable() => Stop();

    private Tween MoveTo(float y, float seconds, Ease ease) => Transform.TweenLocalMoveY(y, seconds).WithEase(ease);
}

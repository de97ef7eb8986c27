using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Boards;

/// <summary>The collect flight: a short dip, then a curve to the slot while the copy takes the slot's size.</summary>
public sealed class SolidColorCollectStrategy : ICollectStrategy
{
    /// <summary>Seconds of the curve for each world unit of its way.</summary>
    private const float SPEED_EFFECT = 0.45f;

    private const float DipSecondsPerUnit = 0.72f;
    private const float DelayPerColumn = 0.025f;

    /// <summary>The share of the way across to the slot that the dip already covers.</summary>
    private const float DipDrift = 0.0625f;

    private const float FarthestDipX = 0.8f;
    private const float LandingScale = BoardFooter.zoomGoal * 1.12f;
    private const float LingerSeconds = 0.12f;

    public IEnumerator CollectEnumerator(GoalUi goalUi, CollectItemUi master)
    {
        if (!master.IsAlive())
            yield break;

        Transform copy = master.Transform;
        Vector3 start = copy.Position;
        Vector3 slot = goalUi.Transform.Position;

        int dipUnits = BlockRandom.Next((int)MathF.Ceiling(BoardFooter.PixelF)) + master.mYDelay;
        float dip = dipUnits * BoardFooter.Pix2InvScrHeight;
        float dipX = Math.Clamp(float.Lerp(start.X, slot.X, DipDrift), -FarthestDipX, FarthestDipX);
        var middle = new Vector3(dipX, start.Y - dip, start.Z);
        float dipSeconds = dip * DipSecondsPerUnit;

        master.mMiddlePoint = middle;
        master.mTargetPosition = slot;
        master.mCurveDuration = (MathF.Abs(start.X - middle.X) + Vector3.Distance(middle, slot)) * SPEED_EFFECT;

        Sequence flight = Sequence.Create(master)
            .WithDelay(master.mXDelay * DelayPerColumn)
            .Append(copy.TweenMove(middle, dipSeconds).WithEase(Ease.InSine).WhenDone(master.DownAnimationEnded))
            .Join(copy.TweenScale(copy.LocalScale * LandingScale, dipSeconds + master.mCurveDuration)
                .WithEase(Ease.InSine));

        // The duration leaves the column delay out, so the last copies of a wide batch are counted a little early.
        yield return Wait.Seconds(flight.Duration + LingerSeconds);
    }
}

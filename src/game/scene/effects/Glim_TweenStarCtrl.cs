using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>Makes its object twinkle: after a random delay it grows, spins and shrinks, again and again.</summary>
public sealed class Glim_TweenStarCtrl : Behaviour
{
    private const float HalfTurnSeconds = 1;
    private const float PauseSeconds = 0.33f;

    private Sequence efxSeq;
    private float mDelayTime;

    [Authored] public float DelayTime_min { get; set; }
    [Authored] public float DelayTime_max { get; set; }

    protected override void OnFirstFrame()
    {
        Transform.LocalScale = Vector3.Zero;
        DelayTime_min = Math.Max(DelayTime_min, 0);
        DelayTime_max = Math.Max(DelayTime_max, DelayTime_min);
        mDelayTime = Rng.Range(DelayTime_min, DelayTime_max);
    }

    protected override void OnUpdate()
    {
        if (efxSeq.IsActive)
            return;

        mDelayTime -= Clock.Delta;
        if (mDelayTime > 0)
            return;

        efxSeq = Sequence.Create();
        AppendHalfTurn(toScale: 1);
        AppendHalfTurn(toScale: 0);
        efxSeq.Wait(PauseSeconds).WithLoops(Tween.Endless);
    }

    protected override void OnDestroy() => efxSeq.Kill();

    // Half a turn has no shortest way, so it is added, and both halves go round the same way.
    private void AppendHalfTurn(float toScale) => efxSeq
        .Append(Transform.TweenScale(toScale, HalfTurnSeconds).WithEase(Ease.Linear))
        .Join(Transform.TweenRotate(new Vector3(0, 0, 180), HalfTurnSeconds, RotateMode.Added).WithEase(Ease.Linear));
}

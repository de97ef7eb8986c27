using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>Bobs its object for as long as it is enabled.</summary>
public sealed class Glim_TweenUpDown : Behaviour
{
    private Sequence mSequence;
    private Vector3? mSavePosition;

    [Authored] public Vector3 offset { get; set; } = new(0, 2, 0);

    /// <summary>The seconds of each way.</summary>
    [Authored] public float p_duration { get; set; } = 0.42f;

    /// <summary>The seconds of rest after a bob.</summary>
    [Authored] public float p_delay { get; set; } = 0.5f;

    /// <summary>Makes an object bob from where it is now.</summary>
    public static Glim_TweenUpDown Create(Scenelet target, float duration, float delay, float yOffset) =>
        Create(target, duration, delay, new Vector3(0, yOffset, 0));

    /// <summary>The same, in any direction.</summary>
    public static Glim_TweenUpDown Create(Scenelet target, float duration, float delay, Vector3 offset)
    {
        Glim_TweenUpDown bob = target.GetOrAdd<Glim_TweenUpDown>();
        bob.offset = offset;
        bob.p_duration = duration;
        bob.p_delay = delay;
        bob.ResetOrgPosition();
        bob.StartAnimation();
        return bob;
    }

    public static void Stop(Scenelet target) => target.Get<Glim_TweenUpDown>()?.StopAnimation();

    /// <summary>Takes the present position as the one of rest.</summary>
    public void ResetOrgPosition() => mSavePosition = Transform.LocalPosition;

    public void StartAnimation()
    {
        Vector3 rest = ReturnToRest();
        mSequence = Sequence.Create()
            .Append(Transform.TweenLocalMove(rest + offset, p_duration))
            .Append(Transform.TweenLocalMove(rest, p_duration))
            .Wait(Math.Max(p_delay, 0))
            .WithLoops(Tween.Endless, LoopMode.Yoyo);
    }

    public void StopAnimation()
    {
        ReturnToRest();
        Tween.KillAll(Transform);
    }

    protected override void OnCreate() => ResetOrgPosition();

    protected override void OnEnable() => StartAnimation();

    protected override void OnDisable() => StopAnimation();

    private Vector3 ReturnToRest()
    {
        mSequence.Kill();
        return Transform.LocalPosition = mSavePosition ??= Transform.LocalPosition;
    }
}

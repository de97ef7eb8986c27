using Grelvo.Platform.Tweens;

namespace Grelvo.Items;

/// <summary>Picks an item's animation by the animator's "STATE", and lets the animator sleep when idle.</summary>
public sealed class BlockAnimationController : Behaviour
{
    private const string State = "STATE";
    private const float SleepAfter = 1f;

    private Animator mBlockAnimator = null!;
    private Tween mSleep;
    private Action? mFallAsleep;

    public void StartHintAnimation() => StartIfNotStarted(1);

    public void StartBlockShakeAnimation() => StartIfNotStarted(5);

    public void StartWrongMoveAnimation() => StartIfNotStarted(7);

    public void StartCrashSwingAnimation() => StartIfNotStarted(8);

    public void StartPuppetToyAnimation() => StartIfNotStarted(10);

    public void StartBottleToyAnimation() => StartIfNotStarted(11);

    /// <summary>Returns to idle. A clip that plays once calls this at its end, so that it can play again.</summary>
    public void StopAnimation()
    {
        if (CheckStatus(0))
            return;

        mBlockAnimator.Play("Idle");
        mSleep = Tween.After(SleepAfter, mFallAsleep ??= StopForBlockAnimator).WithTarget(this);
    }

    public void StartIfNotStarted(int state, Action? onStarted = null)
    {
        if (CheckStatus(state))
            return;

        mSleep.Kill();
        mBlockAnimator.Enabled = true;
        onStarted?.Invoke();
    }

    /// <summary>Puts the animator to sleep in the rest pose, from which any state can start.</summary>
    public void StopForBlockAnimator()
    {
        mSleep.Kill();
        mBlockAnimator.Rebind();
        mBlockAnimator.Enabled = false;
    }

    protected override void OnCreate() => mBlockAnimator = Scenelet.GetOrAdd<Animator>();

    /// <summary>Sets the state; true when there was nothing to do.</summary>
    private bool CheckStatus(int state)
    {
        if (!IsActiveAndEnabled || mBlockAnimator.GetInteger(State) == state)
            return true;

        mBlockAnimator.SetInteger(State, state);
        return false;
    }
}

/*
 * Plays the win logo as one timed routine and reports back through two callbacks. OnCreate finds
 * the animator and the figure, StartWonLogo shrinks the figure to nothing and starts CoPlay, and
 * CoPlay shows it, hides it and calls onAnimationLoaded before onComplete. SkipAnimation stops
 * that routine, so callbacks still pending do not run.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>The logo that celebrates a win, before the leftover moves become rockets.</summary>
public sealed class WonLogoAnimation : Behaviour
{
    private const float ShowTime = 2.35f;

    private static readonly int mWonLogoBlastHash = Animator.Hash("Fennimar");

    private Animator? mWonLogoAnimator;
    private Transform? mWonLogoFigure;
    private Routine? mWonCoroutine;

    /// <param name="onComplete">Runs a moment after <paramref name="onAnimationLoaded"/>.</param>
    /// <param name="onAnimationLoaded">Runs when the logo has gone.</param>
    public void StartWonLogo(Action onComplete, Action onAnimationLoaded)
    {
        // A run still in progress would otherwise call its own callbacks beside those of the new
        // one.
        mWonCoroutine?.Stop();
        mWonLogoFigure?.LocalPosition = Vector3.Zero;
        mWonLogoFigure?.LocalScale = Vector3.Zero;
        mWonCoroutine = Run(CoPlay(onComplete, onAnimationLoaded));
    }

    public void SkipAnimation()
    {
        mWonCoroutine?.Stop();
        // The stopped routine no longer reaches its own step that hides the figure.
        mWonLogoFigure?.Scenelet.Active = false;
    }

    protected override void OnCreate()
    {
        mWonLogoAnimator = Scenelet.Get<Animator>();
        mWonLogoFigure = Transform.Find("Figure");
        Transform.Find<Label>("Figure/TEXT")?.Text = MBLocalization.Find("level.well-done") ?? "";
    }

    private IEnumerator CoPlay(Action onComplete, Action onAnimationLoaded)
    {
        yield return null;

        BoardUiPuzzle.main?.RibbonControl?.Active = true;
        // Without an animator or a figure only the show is left out; both callbacks still run, so
        // the caller's sequence goes on.
        if (mWonLogoAnimator != null && mWonLogoFigure != null)
        {
            mWonLogoFigure.Scenelet.Active = true;
            BoardSound.WonLogo.Play();
            mWonLogoAnimator.Play(mWonLogoBlastHash);
            yield return CoroutineTool.GetWaitForSeconds(ShowTime);
            mWonLogoFigure.Scenelet.Active = false;
        }

        onAnimationLoaded();
        yield return CoroutineTool.waitForSeconds_0_35;

        onComplete();
    }
}

/*
 * Drives the mascot's animator through one integer for the mood and another for the variant of
 * idle or sad. Callers report moves, finished goals and the win; the mood methods choose a pose,
 * and StartIfNotStarted sets it at once or after CoReact's delay. At most one delayed reaction is
 * pending, held in mTask. A win sets mIsLevelWon, which makes StartIfNotStarted refuse every mood
 * until ResetIfLevelLoaded clears it, so that call must come before ResetToIdle.
 */
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;

namespace Grelvo.Scene;

/// <summary>The mascot's moods: sad when the moves run out, happy at a finished goal, and its winning pose.</summary>
public sealed class QuibAnimatorController : Behaviour
{
    private const string State = "STATE";
    private const string IdleVariant = "IDLE_STATE";
    private const string SadVariant = "SAD_STATE";
    private const int Idle = 0;
    private const int Happy = 1;
    private const int Sad = 2;
    private const int SadFromMovesLeft = 3;
    private const float HappyPause = 4f;

    /// <summary>The sound leads the change of pose by this long.</summary>
    private const float ReactionTime = 0.42f;

    /// <summary>Each variant as often as it is to be drawn.</summary>
    private static readonly int[] sSadVariants = [0, 0, 1, 1, 1, 1, 1, 1, 2, 2, 0];

    private Animator mQuibOfAnimator = null!;
    private int mMovesLeft;
    private TaskCoroutine? mTask;
    private double mLastTimeQuibWasHappy;
    private bool mIsLevelWon;

    public LevelManager? CurrentLevelManager { get; set; }

    private bool IsWinning => CurrentLevelManager?.mCurrentLevel?.CurrentBoard.mInWinState ?? false;
    /// <summary>
    /// True at 3 moves and false at 4; once the board is in its win state, false whatever the
    /// count.
    /// </summary>
    private bool ShouldBeSad => mMovesLeft <= SadFromMovesLeft && !IsWinning;

    public void ResetIfLevelLoaded()
    {
        mIsLevelWon = false;
        mLastTimeQuibWasHappy = 0f;
    }

    public void ResetToIdle() => BeIdle();

    public void UpdateMovesLeft(int movesLeft)
    {
        mMovesLeft = movesLeft;
        // The second test ends the sadness when moves are added: going from 2 to 7 brings back
        // idle. A happy pose with enough moves left is not disturbed.
        if (ShouldBeSad || mQuibOfAnimator.GetInteger(State) == Sad)
            BeIdle();
    }

    /// <summary>Rests: in one of the idle variants, or sadly when few moves are left.</summary>
    public void BeIdle()
    {
        if (ShouldBeSad)
        {
            BeSad();
            return;
        }

        RandomomizeIdleState();
        // If the state is already idle, this returns early and leaves a pending happy reaction to
        // run.
        StartIfNotStarted(Idle);
    }

    public void BeHappy()
    {
        // A goal finished 3 after the last happy reaction is held back, one finished 4 after is
        // not.
        if (Clock.Time - mLastTimeQuibWasHappy < HappyPause || mMovesLeft <= SadFromMovesLeft)
        {
            BeIdle();
            return;
        }

        mLastTimeQuibWasHappy = Clock.Time;
        BoardSound.MascotHappy.Play();
        ReactLater(Happy);
    }

    public void DoWin()
    {
        if (mIsLevelWon)
            return;

        mIsLevelWon = true;
        StopReaction();
        BoardSound.MascotWin.Play();
        mQuibOfAnimator.SetInteger(State, Happy);
    }

    /// <summary>The event at the end of the sad clips.</summary>
    public void SadLoopEnded() => mQuibOfAnimator.SetInteger(SadVariant, BlockRandom.RandomElement(sSadVariants));

    /// <summary>The event at the end of the happy clip.</summary>
    public void HappyEnded()
    {
        mQuibOfAnimator.SetInteger(IdleVariant, 0);
        // Written directly, since StartIfNotStarted would refuse after a win, and the winning pose
        // uses the same happy state.
        mQuibOfAnimator.SetInteger(State, Idle);
    }

    protected override void OnCreate() => mQuibOfAnimator = Scenelet.GetOrAdd<Animator>();

    protected override void OnDestroy() => StopReaction();

    private void RandomomizeIdleState() =>
        mQuibOfAnimator.SetInteger(IdleVariant, BlockRandom.NextFloat() > 0.5f ? 1 : 0);

    private void BeSad()
    {
        // Variant 2 is never chosen here; it comes only from SadLoopEnded.
        mQuibOfAnimator.SetInteger(SadVariant, BlockRandom.NextFloat() > 0.2f ? 1 : 0);
        // At exactly 3 moves the sound plays and the pose follows later; below that the pose
        // changes at once and silently.
        if (mMovesLeft == SadFromMovesLeft)
        {
            BoardSound.MascotSad.Play();
            ReactLater(Sad);
            return;
        }

        // Needed here because StartIfNotStarted returns without stopping anything when the mascot
        // is already sad.
        StopReaction();
        StartIfNotStarted(Sad);
    }

    private void StartIfNotStarted(int mood)
    {
        if (mIsLevelWon || mQuibOfAnimator.GetInteger(State) == mood)
            return;

        mQuibOfAnimator.SetInteger(State, mood);
        // When CoReact makes this call, the task being stopped is the one running it, which has
        // nothing left to do.
        StopReaction();
    }

    private void ReactLater(int mood)
    {
        StopReaction();
        mTask = new TaskCoroutine(CoReact(mood));
    }

    private IEnumerator CoReact(int mood)
    {
        yield return CoroutineTool.GetWaitForSeconds(ReactionTime);
        // The situation is judged again after the wait: a win begun meanwhile turns a happy
        // reaction into DoWin, and added moves cancel a sad one.
        if (mood == Happy && IsWinning)
            DoWin();
        else if (mood != Sad || ShouldBeSad)
            StartIfNotStarted(mood);
    }

    private void StopReaction()
    {
        mTask?.Stop();
        mTask = null;
    }
}

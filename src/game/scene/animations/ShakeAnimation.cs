using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>Jitters its object for a while, eases it back to where it stood, and removes itself.</summary>
public sealed class ShakeAnimation : Behaviour
{
    private const float ReturnSeconds = 0.12f;

    /// <summary>The rest position, kept when a second shake comes during the first.</summary>
    private Vector3 mLocalPos;

    private Tween mReturn;

    public enum Direction
    {
        XY,
        X,
        Y,
    }

    public bool mIsShakedCompleted { get; private set; }

    /// <summary>Shakes the board area of the level screen; null when there is none.</summary>
    public static ShakeAnimation? ShakeBoard(float duration, float min, float max, Direction direction)
    {
        ShakeAnimation? shake = BoardUiPuzzle.main.OrNull()?.CrossControl?.GetOrAdd<ShakeAnimation>();
        shake?.Shake(duration, min, max, direction);
        return shake;
    }

    /// <summary>Offsets run from -<paramref name="min"/> to +<paramref name="max"/> local units.</summary>
    public void Shake(float duration, float min, float max, Direction direction)
    {
        mReturn.Kill();
        StopRoutines();
        Run(CoShake(Clock.Time + duration, min, max, direction));
    }

    /// <summary>Ends the shake at once, at the rest position.</summary>
    public void Finish()
    {
        mReturn.Kill();
        Transform.LocalPosition = mLocalPos;
        mIsShakedCompleted = true;

        // At once, so that a shake later in this frame gets a new component.
        DestroyNow();
    }

    protected override void OnCreate() => mLocalPos = Transform.LocalPosition;

    private IEnumerator CoShake(double finishTime, float min, float max, Direction direction)
    {
        while (Clock.Time < finishTime)
        {
            float x = direction == Direction.Y ? 0 : Rng.Range(-min, max);
            float y = direction == Direction.X ? 0 : Rng.Range(-min, max);
            Transform.LocalPosition = new Vector3(mLocalPos.X + x, mLocalPos.Y + y, 0);
            yield return null;
        }
        mReturn = Transform.TweenLocalMove(mLocalPos, ReturnSeconds).WithEase(Ease.OutBack).WhenDone(Finish);
    }
}

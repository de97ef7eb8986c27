using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Tweens;

namespace Grelvo.Items;

/// <summary>How a toy moves: it sways while it waits, squashes when it lands, and jumps when it is rescued.</summary>
public sealed class ToyRescue(SpriteBaseItem toy)
{
    private const int LandingOrder = 500;

    private static readonly SquashStep[] sLanding =
    [
        new(0.9f, 0.08f, -0.05f, Ease.OutQuad), new(1.03f, 0.08f, 0.03f, Ease.InOutQuad),
        new(1, 0.08f, 0, Ease.OutQuad),
    ];

    private static readonly SquashStep[] sJump =
        [new(0.8f, 0.1f, 0, Ease.OutQuad), new(1.1f, 0.08f, 0, Ease.InQuad), new(1, 0.03f, 0, Ease.OutQuad)];

    private TaskCoroutine? mTaskRescueToy;
    private Tween mSquash;

    /// <summary>The rescue keeps the board from counting as settled.</summary>
    private bool mIsStatsIncreased;

    /// <summary>The rescue has started.</summary>
    public bool mInExplodeState { get; private set; }

    private BlockAnimationController? mBlockAnimator =>
        field ??= toy.Scenelet.GetInChildren<BlockAnimationController>();

    /// <summary>Begins a new life of the toy.</summary>
    public void Reset()
    {
        Cancel();
        mInExplodeState = false;
        mBlockAnimator?.StartPuppetToyAnimation();
    }

    /// <summary>Squashes the toy in front of its neighbours.</summary>
    public void Land()
    {
        mSquash.Complete();
        ArrangeSortingOrderAfterFall();
        SquashItemAfterFall();
        mBlockAnimator?.StartPuppetToyAnimation();
    }

    /// <summary>Lets the toy jump, and has the board take it after a wait.</summary>
    public void Start(float waitSeconds)
    {
        mInExplodeState = mIsStatsIncreased = true;
        FallDownManager.IncreaseStatsAnimation();
        mTaskRescueToy = new TaskCoroutine(CoPlayToyRescueAnimation(waitSeconds));
    }

    /// <summary>Ends all of it, as the toy leaves the board.</summary>
    public void Cancel()
    {
        mTaskRescueToy?.Stop();
        mTaskRescueToy = null;
        mSquash.Kill();
        ReleaseBoard();
        mBlockAnimator?.StopForBlockAnimator();
    }

    private IEnumerator CoPlayToyRescueAnimation(float waitSeconds)
    {
        // The end of the landing would put the toy back among its row in the middle of the jump.
        mSquash.Complete();
        mBlockAnimator?.StopForBlockAnimator();
        ArrangeSortingForRescue();
        SquashBounceForRescue();
        yield return Wait.Seconds(waitSeconds);

        ReleaseBoard();
        toy.CurrentBoard?.ExplodeCell(toy.CurrentBlockSpace);
    }

    private void ArrangeSortingOrderAfterFall() => toy.CurrentSpriteRenderer.SortingOrder += LandingOrder;

    private void SquashItemAfterFall() => mSquash = Squash(sLanding).WhenDone(toy.OnBlockSpaceChanged);

    private void ArrangeSortingForRescue() =>
        toy.CurrentSpriteRenderer.SetSorting(DefinedSorting.ToySorting.GetSorting());

    private void SquashBounceForRescue() => mSquash = Squash(sJump);

    private void ReleaseBoard()
    {
        if (mIsStatsIncreased)
            FallDownManager.DecreaseStatsAnimation();
        mIsStatsIncreased = false;
    }

    private Sequence Squash(SquashStep[] steps)
    {
        var sequence = Sequence.Create();
        if (toy.CachedParentItem is not { } root)
            return sequence;

        foreach ((float scale, float seconds, float jump, Ease ease) in steps)
        {
            sequence.Append(root.TweenScale(new Vector3(1 / scale, scale, 0), seconds).WithEase(ease))
                .Join(root.TweenLocalMoveY((scale - 1) * 0.5f + jump + root.LocalPosition.Y, seconds).WithEase(ease));
        }
        return sequence;
    }

    private readonly record struct SquashStep(float ScaleY, float Seconds, float Jump, Ease Ease);
}

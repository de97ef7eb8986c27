using Grelvo.Boards;
using Grelvo.Platform.Tweens;

namespace Grelvo.Items;

/// <summary>Carries an item to its new cell in a reshuffle, holding up gravity and further reshuffles.</summary>
public sealed class ShuffleAnimation : Behaviour
{
    private const float Pause = 0.3f;
    private const float MoveTime = 1f;
    private const float Overshoot = 1.56f;
    private const float ResortAt = 0.5f;

    private readonly string StringIdForShuffle = BlockRandom.GenerateUniqueID();
    private AbstractBlock? mCurrentItem;
    private Sorting mTargetSorting;

    /// <summary>Names the item, and the sorting that it takes on the way.</summary>
    public void SetSortingOrder(AbstractBlock item, Sorting sorting)
    {
        mCurrentItem = item;
        mTargetSorting = sorting;
    }

    public void DoShuffle(BlockSpace target)
    {
        // First, or the end of the earlier move would release this one's blockers.
        Cancel();
        FallDownManager.IncreaseMechanicAnimation();
        FallDownManager.IncreaseWaitFallBlocker();
        HintManager.IncreaseShuffleBlocker();

        Sequence.Create(StringIdForShuffle)
            .Wait(Pause)
            .Append(Transform.TweenMove(target.mFrozenPosition, MoveTime).WithEase(Ease.InOutBack, Overshoot))
            .CallAt(ResortAt, () => mCurrentItem?.ArrangeSortingOrders(mTargetSorting))
            .WhenDone(AnimationCompleted);
    }

    /// <summary>Ends a running move at once, at its target.</summary>
    public void Cancel() => Tween.CompleteAll(StringIdForShuffle);

    protected override void OnDisable() => Cancel();

    private static void AnimationCompleted()
    {
        FallDownManager.DecreaseMechanicAnimation();
        FallDownManager.DecreaseWaitFallBlocker();
        HintManager.DecreaseShuffleBlocker();
    }
}

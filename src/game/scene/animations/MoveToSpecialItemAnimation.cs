using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>Pulls an item into the cell where a special item or combination forms, holding gravity meanwhile.</summary>
public sealed class MoveToSpecialItemAnimation
{
    public const float MoveDuration = 0.32f;

    private const float WindUp = 3.03f;

    /// <summary>The item in flight, for which the counters are held.</summary>
    private AbstractBlock? mMaster;

    /// <summary>Starts the flight, at whose end the item recycles itself.</summary>
    public Tween MoveTo(AbstractBlock master, BlockSpace targetCell)
    {
        Prepare(master);
        return master.Transform.TweenMove(targetCell.mFrozenPosition, MoveDuration)
            .WithEase(Ease.InBack, WindUp)
            .WhenDone(EndAnimation);
    }

    /// <summary>Releases the counters; the item calls it when it leaves the board.</summary>
    public void ResetToCycle()
    {
        if (mMaster == null)
            return;
        mMaster = null;
        FallDownManager.DecreaseMechanicAnimation();
        FallDownManager.DecreaseWaitFallBlocker();
    }

    private void Prepare(AbstractBlock master)
    {
        if (mMaster != null)
            return;
        mMaster = master;
        FallDownManager.IncreaseMechanicAnimation();
        FallDownManager.IncreaseWaitFallBlocker();
    }

    private void EndAnimation() => mMaster?.ReCycledSelf();
}

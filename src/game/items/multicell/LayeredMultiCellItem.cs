using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>A multi-cell item that loses a layer to every hit, and two to a double bomb or double wind ball.</summary>
public abstract class LayeredMultiCellItem : HittableMultiCellItem
{
    private const int LayersPerRound = 2;

    public int mBlockLayerCount { get; private set; }

    /// <summary>The round's floor: no hit takes a second layer below this count.</summary>
    protected int mBlockLayerCountLeft { get; private set; }

    protected abstract int FullLayerCount { get; }

    /// <summary>The count at which the item is finished.</summary>
    protected abstract int FinalLayerCount { get; }

    /// <summary>The lowest that the floor of a round starting now may be.</summary>
    protected virtual int LowestFloor => FinalLayerCount;

    /// <summary>Whether the item refuses all hits once it is down to the round's floor.</summary>
    protected virtual bool StopsAtFloor => false;

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mBlockLayerCount = FullLayerCount;
        mBlockLayerCountLeft = 0;
    }

    public override void RoundPrepare(int movesLeft)
    {
        base.RoundPrepare(movesLeft);
        mBlockLayerCountLeft = Math.Max(LowestFloor, mBlockLayerCount - LayersPerRound);
    }

    public override bool ExplodeBy()
    {
        if ((StopsAtFloor && mBlockLayerCount == mBlockLayerCountLeft) || !TryStartHit() || mShouldSkipExplode)
            return EndHitInPlace();

        TakeLayer();
        bool isHeavy = mExplodedByReason is ExplodeReason.BombBombCombo or ExplodeReason.PuzzlePuzzleCombo;
        if (isHeavy && mBlockLayerCount > mBlockLayerCountLeft)
            TakeLayer();

        mIsExploded = mBlockLayerCount <= FinalLayerCount;
        return mIsExploded || EndHitInPlace();
    }

    /// <summary>Shows that a layer has gone; <see cref="mBlockLayerCount"/> is the count left.</summary>
    protected abstract void TransformToLayer();

    private void TakeLayer()
    {
        if (mBlockLayerCount <= FinalLayerCount)
            return;
        mBlockLayerCount--;
        TransformToLayer();
    }
}

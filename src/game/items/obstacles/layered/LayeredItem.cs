using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>An obstacle that loses one layer to each hit, whatever hits it, and leaves with the last.</summary>
public abstract class LayeredItem : ObstacleItem
{
    public int mBlockLayerCount { get; protected set; }

    protected abstract int LayerMaxCount { get; }

    /// <summary>Null for an item whose template has no animator.</summary>
    protected BlockAnimationController? mBlockController { get; private set; }

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mBlockLayerCount = LayerMaxCount;
    }

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        mBlockController?.StopForBlockAnimator();
    }

    public override bool TryExplode()
    {
        if (!base.TryExplode())
            return false;
        if (mBlockLayerCount <= 1)
            return true;

        mBlockLayerCount--;
        TransformToLayer();
        mExplodedByReason = ExplodeReason.None;
        return false;
    }

    /// <summary>Shows that a layer has gone; <see cref="mBlockLayerCount"/> is the count left.</summary>
    protected abstract void TransformToLayer();

    protected override void OnCreate() => mBlockController = Scenelet.GetInChildren<BlockAnimationController>();
}

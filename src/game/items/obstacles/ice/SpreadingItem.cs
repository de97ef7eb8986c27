/*
 * Carries one spread at a time from Dyeing to AnimationEnded. Dyeing starts the sliding picture,
 * takes the old item out of the cell and puts hidden ice in its place; AnimationEnded recycles the
 * picture and the old item and reveals the ice. The picture calls AnimationEnded when its slide is
 * over, but removal of this item or of the new ice calls it too, so it has to work at any stage
 * and with no spread under way.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.LuaHost;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>
/// An obstacle that spreads ice. The new ice takes its cell at once, but stays hidden, with the item that it replaces
/// still showing, until a picture of it has slid there.
/// </summary>
public abstract class SpreadingItem : ObstacleItem, IDyeingProperty
{
    private IceAnimatorWaiter? mIceWaiter;
    private IceBlockItem? mIceToBeEnabled;
    /// <summary>
    /// Already out of its cell though still showing, so this reference is what gets it recycled.
    /// </summary>
    private AbstractBlock? mItemToBeDestoyedAtAnimationEnd;
    private bool mCreatingJelly;

    public override bool CanBeTapped() => true;

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        level.CurrentBoard.AddIceBlock(this);
    }

    public override void OnBeforeRemove()
    {
        // Completes a spread under way; otherwise the picture and the replaced item would be left
        // on the board.
        AnimationEnded();
        CurrentBoard?.RemoveIceBlock(this);
        base.OnBeforeRemove();
    }

    public override bool TryExplode()
    {
        if (!base.TryExplode())
            return false;
        CurrentBoard?.InformIceBlockExplode();
        return true;
    }

    public void Dyeing(BlockSpace cell)
    {
        if (mCreatingJelly || mIsReCycled || mCurrentLevel is not { } level
            || level.CurrentLevelManager?.mCurrentBoardUi.OrNull() is not { } view)
            return;

        OnSpreadRequested();
        // Tried before the cell is touched, so a diagonal or a failed spawn leaves the old item in
        // place.
        if (!TrySlide(view, cell.GetDirectionTo(mCurrentCell)))
            return;

        mCreatingJelly = true;
        // Saved before the cell is emptied, as the cell's reference is lost on the next line. It
        // is null for an empty cell, and then nothing is recycled later.
        mItemToBeDestoyedAtAnimationEnd = cell.CurrentBlock;
        cell.CurrentBlock = null;
        mIceToBeEnabled = view.CreateBlockUiInternal(new BlockDescription(BlockType.Ice)) as IceBlockItem;
        mIceToBeEnabled?.EnterHidden(cell, level, this);
    }

    public void AnimationEnded()
    {
        // Release also clears the picture's link to this item, so a slide cut short does not call
        // back here.
        mIceWaiter.OrNull()?.Release();
        mItemToBeDestoyedAtAnimationEnd.OrNull()?.ReCycledSelf();
        // Ice that was removed before its reveal is neither shown nor counted.
        if (mIceToBeEnabled.IsAlive())
        {
            mIceToBeEnabled.Reveal();
            OnSpreadEnded();
        }

        mIceWaiter = null;
        mItemToBeDestoyedAtAnimationEnd = mIceToBeEnabled = null;
        mCreatingJelly = false;
    }

    protected virtual void OnSpreadRequested()
    {
    }

    protected virtual void OnSpreadEnded()
    {
    }

    /// <summary>False for a diagonal, into which nothing spreads.</summary>
    private bool TrySlide(BoardUi view, Direction direction)
    {
        (Vector3 step, int order) = direction switch
        {
            Direction.Left => (new Vector3(-1, 0, 0), 5),
            Direction.Right => (new Vector3(1, 0, 0), 5),
            Direction.Up => (new Vector3(0, 1, 0), 105),
            Direction.Down => (new Vector3(0, -1, 0), -1),
            _ => default,
        };
        if (step == Vector3.Zero)
            return false;

        mIceWaiter = PrefabPoolExtensions.Spawn<IceAnimatorWaiter>(
            view.mBoardCenter?.Transform, "Game/IceAnimatorWaiter");
        if (mIceWaiter == null)
            return false;

        mIceWaiter.Transform.Position = Transform.Position;
        mIceWaiter.Transform.LocalScale = Transform.LocalScale;
        // The owner and the order are set before Move, whose callbacks read them.
        mIceWaiter.mMasterIce = this;
        // With this item at order 200, the picture slides at 205 to either side, at 305 upwards
        // and at 199 downwards, which is behind this item.
        mIceWaiter.DisplaySortNo = GetSorting().Order + order;
        mIceWaiter.Move(Transform.Position + step * BoardFooter.CellWorldSize);
        return true;
    }
}

using Grelvo.Assets;
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The big doll: nothing can hit it, but it falls, and is rescued once it stands on the floor.</summary>
public sealed class DollToy5Item : MultiCellItem
{
    private const float RescueWait = 0.6f;

    private ToyRescue Toy => field ??= new ToyRescue(this);

    public override BlockType AsBlockType() => BlockType.Toy5;

    public override CollectGoal AsGoal() => CollectGoal.ToyGoal5;

    public override int GetScore() => 500;

    public override bool CanBeExplodedBySpecialItem() => false;

    public override bool CanBeExplodedByBooster() => false;

    public override bool BoosterAnvilCanBeUsed() => false;

    public override bool BoosterRayGunCanBeUsed() => false;

    public override bool BoosterHammerCanBeUsed() => false;

    public override bool CanBeCollectedWithAnimation() => true;

    public override bool CanFall() =>
        UnderBothFeet(IsFreeBelow) && mCurrentCell?.FirstExistingBottomCell is { } landing && HasRoomAt(landing);

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        Toy.Reset();
    }

    public void SetData() =>
        CurrentSpriteRenderer.Sprite = AssetPoolSprite.GetSprite("BlocksItem", "Blocks-Item-Toy-5");

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        CurrentSpriteRenderer.Sprite = null;
        Toy.Cancel();
    }

    public override void OnFallDownEnded() => Toy.Land();

    public override void PlayExplodeAudio()
    {
        if (mExplodedByReason == ExplodeReason.None)
            BoardSound.BigDollRescued.Play();
    }

    protected override void OnUpdate()
    {
        if (!Toy.mInExplodeState && !mIsFalling && !LevelManager.ShouldPass() && UnderBothFeet(IsOnFloor))
            Toy.Start(RescueWait);
    }

    private static bool IsOpen(BlockSpace? cell) => cell != null && cell.IsEmpty() && cell.CanItemFallInside();

    /// <summary>Below a hole the doll needs two cells to fall into.</summary>
    private static bool IsFreeBelow(BlockSpace cell) =>
        BlockSpace.FindFirstExistingBottomCell(cell) is { } below
        && IsOpen(below)
        && (below.AboveCell != null || IsOpen(below.BelowCell));

    /// <summary>A single empty cell below a hole is too small for the doll, so it does not count.</summary>
    private static bool IsOnFloor(BlockSpace cell) =>
        BlockSpace.FindFirstExistingBottomCell(cell) is not { } below
        || (below.AboveCell == null && IsOpen(below) && IsOnFloor(below));

    /// <summary>The right foot's cell comes from the grid: it may be a hole that the doll is passing.</summary>
    private bool UnderBothFeet(Func<BlockSpace, bool> test) =>
        mCurrentCell is { } left && left.CurrentGrid.GetBlockSpace(left.X + 1, left.Y) is { } right
        && test(left) && test(right);

    /// <summary>When the anchor skips a hole, the right column goes further down than it was tested.</summary>
    private bool HasRoomAt(BlockSpace anchor)
    {
        foreach ((int x, int y) in Footprint.Of(BlockType.Toy5))
        {
            AbstractBlock? item = anchor.CurrentGrid.GetBlockSpace(anchor.X + x, anchor.Y + y)?.CurrentBlock;
            if (item != null && item != this && (item as PlaceholderItem)?.mMaster != this)
                return false;
        }
        return true;
    }
}

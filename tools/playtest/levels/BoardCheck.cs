using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Scene;

namespace Grelvo.Playtest;

/// <summary>What must be true of the running level whenever its board is at rest.</summary>
public static class BoardCheck
{
    /// <summary>Whether anything falls, flies or explodes, or gravity is still at work.</summary>
    public static bool IsMoving =>
        FallDownManager.AreThereActiveAnimations()
        || FallDownManager.AreFallsBlocked()
        || FallDownManager.mInstance!.mIsStarted;

    private static LevelManager Manager => LevelManager.mInstance!;

    /// <summary>The blocking counters that are above zero. They clamp at zero, so only here does a leak show.</summary>
    public static IEnumerable<string> HeldCounters(Board board)
    {
        // The won sequence keeps one tap blocker for good.
        if (board.mBlockerCountLeft > (board.mInWinState ? 1 : 0))
            yield return "A tap blocker is still held.";
        if (FallDownManager.IsFillingBlocked)
            yield return "The filling blocker is still held.";
        if (HintManager.mInstance!.IsShuffleBlocked)
            yield return "The shuffle blocker is still held.";
        if (Manager.IceSpreadAnimationController.AreThereSpecialItemsInAction())
            yield return "A special item still counts as acting.";
        foreach (BlockSpace cell in CellsOf(board).Where(cell => !cell.CanItemFallInside()))
            yield return $"{cell} is still reserved.";
    }

    /// <summary>Where the cells, the items, their pictures and the goal slots contradict each other.</summary>
    public static IEnumerable<string> Disagreements(Board board) =>
        CellsOf(board).Select(cell => FaultOf(cell, board)).OfType<string>()
            .Concat(ItemsWithoutCell())
            .Concat(WrongSlots(board))
            .Concat(MiscountedToys(board));

    private static IReadOnlyList<BlockSpace> CellsOf(Board board) => board.CurrentBlockSpaceGrid.WalkOnExistings();

    private static string? FaultOf(BlockSpace cell, Board board) => cell.CurrentBlock switch
    {
        null => null,
        { } item when item.mCurrentCell != cell => $"{cell} holds the item of another cell.",
        PlaceholderItem part => part.mMaster.mCurrentCell == null ? $"{cell} holds a part of an item that left." : null,
        { mIsReCycled: true } or { Scenelet.IsActiveInTree: false } => $"{cell} holds a recycled item.",
        { mIsFalling: true } => $"{cell} holds an item that counts as falling.",
        { } item when IsDisplaced(item, cell) => $"{cell} holds an item that is drawn elsewhere.",

        // Gravity is idle until the first move.
        _ when board.mMovesPerformed > 0 && Hangs(cell) => $"{cell} holds an item that hangs in the air.",
        _ => null,
    };

    private static bool IsDisplaced(AbstractBlock item, BlockSpace cell) =>
        (item.Transform.Position - cell.mFrozenPosition).AsVector2().Length() > BoardFooter.CellWorldSize / 2;

    private static bool Hangs(BlockSpace cell) =>
        !cell.HasJail() && cell.FirstExistingBottomCell?.IsEmpty() == true && cell.CanItemFallFromThisCell();

    private static IEnumerable<string> ItemsWithoutCell() =>
        from child in Manager.mCurrentBoardUi!.BlockContainer.Transform.Children.ToArray()
        where child.Scenelet.Active && child.Scenelet.Get<AbstractBlock>() is { mCurrentCell: null }
        select $"{child.Name} is shown but has no cell.";

    /// <summary>The drops read the board's count of each toy, which only the cells keep.</summary>
    private static IEnumerable<string> MiscountedToys(Board board) =>
        from toy in Enum.GetValues<BlockType>().Where(BlockTypeExtension.IsToy)
        let standing = CellsOf(board).Count(cell => cell.CurrentBlock is { } item and not PlaceholderItem
            && item.AsBlockType() == toy)
        let counted = board.CurrentBlockSpaceGrid.CountSpecificToyOnBoard(toy)
        where standing != counted
        select $"The board counts {counted} of {toy}, but {standing} stand on it.";

    private static IEnumerable<string> WrongSlots(Board board) =>
        from slot in Manager.mGoalsBoard!.mGoalUiList
        let left = CollectGoalHelper.GetLeftCountForGoal(board, slot.CollectGoal)
        where Math.Max(slot.mCountLeft, 0) != left
        select $"The slot of {slot.CollectGoal} shows {slot.mCountLeft}, but {left} are left.";
}

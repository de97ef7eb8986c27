using Grelvo.Core;
using Grelvo.Items;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Boards;

/// <summary>Rearranges a board without a move so that it has a pair, or deals it anew when it cannot.</summary>
public static class ShuffleManager
{
    private const float AnalysisDelay = 0.8f;

    private static readonly string StringIdForHint = BlockRandom.GenerateUniqueID();
    private static readonly int[] mMatchTypesDic = new int[(int)MatchColorType.ArrayCount];
    private static TaskCoroutine? mTaskArrange;

    /// <summary>
    /// The most times that a board is dealt anew in one move. A deal may still leave no pair, as the drop side draws at
    /// random and may give other items; without a limit a board whose drop side could not give the pair at all, for a
    /// reason that no deal changes, was dealt anew for ever.
    /// </summary>
    private const int MostDealsInAMove = 3;

    /// <summary>The move in which the board was last dealt anew; -1 for none.</summary>
    private static int mDealMove = -1;

    private static int mDealsInMove;

    public static void ResetIfLevelLoaded()
    {
        Tween.KillAll(StringIdForHint);
        mTaskArrange?.Stop();
        mDealMove = -1;
        mDealsInMove = 0;
    }

    /// <summary>Shuffles, unless that would spoil the board which a tutorial is about to point at.</summary>
    public static bool TryShuffle(BlockSpaceGrid grid) =>
        (LevelManager.RunningTutorial == null || grid.CurrentBoard.mMovesPerformed > 0) && Shuffle(grid);

    /// <summary>True when the board now has a pair for certain; a board dealt anew may have none.</summary>
    public static bool Shuffle(BlockSpaceGrid grid)
    {
        SharedList<ShuffleItem> items = SharedList<ShuffleItem>.GetList();
        SharedList<BlockSpace> cells = SharedList<BlockSpace>.GetList();
        foreach (BlockSpace cell in grid.WalkOnExistings())
        {
            if (ShuffleableItemOf(cell) is not { } item)
                continue;
            cells.Add(cell);
            items.Add(new ShuffleItem(item, cell));
        }

        mTaskArrange?.Stop();
        bool hasPair = false;
        if (ChoosePairColor(items) is { } color)
        {
            hasPair = Rearrange(items, cells, color);
        }
        else if (IsDealLeft(grid.CurrentBoard) && MayDealAPair(cells, grid.CurrentBoard)
            && GenerateShuffled(items, grid.CurrentBoard) > 0)
        {
            CountDeal(grid.CurrentBoard);
            mTaskArrange = new TaskCoroutine(ShakeScreen());
        }

        SharedList<ShuffleItem>.PutList(items);
        SharedList<BlockSpace>.PutList(cells);
        return hasPair;
    }

    /// <summary>
    /// The item that a shuffle may move out of the cell, and move another into. A closed bag holds its item as a jail
    /// does: a balloon in one, which may be shuffled by itself, was counted for the pair, and a cube moved into the
    /// bag in its place made no move.
    /// </summary>
    private static AbstractBlock? ShuffleableItemOf(BlockSpace cell) =>
        !cell.HasJail() && !cell.HasClosedBag() && cell.HasBlock() && cell.CurrentBlock.CanBeShuffled() ? cell.CurrentBlock : null;

    private static bool IsDealLeft(Board board) => board.mMovesPerformed != mDealMove || mDealsInMove < MostDealsInAMove;

    private static void CountDeal(Board board)
    {
        if (board.mMovesPerformed != mDealMove)
            (mDealMove, mDealsInMove) = (board.mMovesPerformed, 0);
        mDealsInMove++;
    }

    /// <summary>
    /// Whether dealing anew could give the board a pair of touching cubes of one colour: two cells that are both dealt
    /// cubes that their columns may give alike, or one dealt a cube of the colour of a matchable item beside it that
    /// stays. If not, dealing anew would go on for ever, and keep the player from using a booster: as on a board of
    /// balloons whose groups drop balloons, or one whose only cube stands beside a cube in a bag of a colour that no
    /// group drops.
    /// </summary>
    private static bool MayDealAPair(SharedList<BlockSpace> cells, Board board)
    {
        BlockSpaceGrid grid = board.CurrentBlockSpaceGrid;
        Span<int> dealtByColumn = stackalloc int[grid.XLength];
        for (int x = 0; x < dealtByColumn.Length; x++)
            dealtByColumn[x] = board.mCurrentLevel.CurrentBlockGroups.GetCubeColorsForColumn(board, x);

        foreach (BlockSpace cell in cells)
        {
            foreach (BlockSpace neighbour in grid.AroundWithoutCorners(cell))
            {
                int partner = ShuffleableItemOf(neighbour) != null ? dealtByColumn[neighbour.X]
                    : neighbour.CurrentBlock is { } fixedItem && fixedItem.CanBeMatchable()
                        ? BlockGroups.CubeColorOf(fixedItem.GetMatchType().AsSolidColor())
                        : 0;
                if ((dealtByColumn[cell.X] & partner) != 0)
                    return true;
            }
        }
        return false;
    }

    /// <summary>One of the colours of which there are two items or more.</summary>
    private static MatchColorType? ChoosePairColor(SharedList<ShuffleItem> items)
    {
        Array.Clear(mMatchTypesDic);
        foreach (ShuffleItem item in items)
        {
            MatchColorType color = item.CurrentBlock.GetMatchType();
            if (color != MatchColorType.None)
                mMatchTypesDic[(int)color]++;
        }

        Span<MatchColorType> colors = stackalloc MatchColorType[mMatchTypesDic.Length];
        int count = 0;
        for (int color = 0; color < mMatchTypesDic.Length; color++)
        {
            if (mMatchTypesDic[color] > 1)
                colors[count++] = (MatchColorType)color;
        }
        return count == 0 ? null : colors[BlockRandom.Next(count)];
    }

    private static bool Rearrange(SharedList<ShuffleItem> items, SharedList<BlockSpace> cells, MatchColorType color)
    {
        BlockRandom.ShuffleSharedList(cells);
        if (FindTouchingCells(cells) is not { } pair)
            return false;

        PlacePairItem(items, cells, color, pair.FromCell);
        PlacePairItem(items, cells, color, pair.ToCell);

        BlockRandom.ShuffleSharedList(items);
        AvoidOwnCells(items, cells.AsSpan());
        for (int i = 0; i < items.Count; i++)
            items[i].MoveTo(cells[i]);

        Tween.KillAll(StringIdForHint);
        Tween.After(AnalysisDelay, HintManager.EnableGoalHints).WithId(StringIdForHint);
        FWDebugUtil.Log("Shuffle completed.");
        return true;
    }

    private static BlockSpacePairs? FindTouchingCells(SharedList<BlockSpace> cells)
    {
        foreach (BlockSpace cell in cells)
        {
            foreach (BlockSpace neighbour in cell.CurrentGrid.AroundWithoutCorners(cell))
            {
                if (ShuffleableItemOf(neighbour) != null)
                    return new BlockSpacePairs(cell, neighbour);
            }
        }
        return null;
    }

    private static void PlacePairItem(
        SharedList<ShuffleItem> items, SharedList<BlockSpace> cells, MatchColorType color, BlockSpace cell)
    {
        int index = items.Count - 1;
        while (items[index].CurrentBlock.GetMatchType() != color)
            index--;

        items[index].MoveTo(cell);
        items.RemoveAt(index);
        cells.Remove(cell);
    }

    /// <summary>One pass of swaps that keeps most items from drawing the cell they stand in.</summary>
    private static void AvoidOwnCells(SharedList<ShuffleItem> items, Span<BlockSpace> cells)
    {
        for (int i = 0; cells.Length > 1 && i < cells.Length; i++)
        {
            int other = i == 0 ? 1 : i - 1;
            if (items[i].Reference == cells[i])
                (cells[i], cells[other]) = (cells[other], cells[i]);
        }
    }

    /// <summary>Deals every item anew from the drop groups; gives the number dealt. One that gets nothing stays.</summary>
    private static int GenerateShuffled(SharedList<ShuffleItem> items, Board board)
    {
        if (board.CurrentLevelManager?.mCurrentBoardUi is not { } view)
            return 0;

        // The items that leave must not wake gravity.
        FallDownManager.IncreaseFillingBlocker();
        int dealt = 0;
        foreach ((AbstractBlock old, BlockSpace cell) in items)
        {
            if (view.ReplaceWithDropForColumn(board, cell, old) is not { } item)
                continue;

            item.StopShuffleAnimation();
            item.mIsFilledNewly = item.mIsFalling = true;
            item.AppendFallAnimation(cell);
            dealt++;
        }
        FallDownManager.DecreaseFillingBlocker();
        return dealt;
    }

    private static IEnumerator ShakeScreen()
    {
        FallDownManager.IncreaseWaitFallBlocker();
        FallDownManager.IncreaseMechanicAnimation();
        HintManager.IncreaseShuffleBlocker();
        yield return CoroutineTool.waitForSeconds_0_2;

        ShakeAnimation? shake = ShakeAnimation.ShakeBoard(0.2f, 8, 16, ShakeAnimation.Direction.XY);
        while (shake.IsAlive() && !shake.mIsShakedCompleted)
            yield return null;

        HintManager.DecreaseShuffleBlocker();
        HintManager.EnableGoalHints();
        FallDownManager.DecreaseMechanicAnimation();
        FallDownManager.DecreaseWaitFallBlocker();
    }

    /// <summary>An item, and the cell it stood in when the shuffle began.</summary>
    private readonly record struct ShuffleItem(AbstractBlock CurrentBlock, BlockSpace Reference)
    {
        public void MoveTo(BlockSpace cell) => CurrentBlock.PlayOnShuffleAnimation(cell, Reference);
    }
}

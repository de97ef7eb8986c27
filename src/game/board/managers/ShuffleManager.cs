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

    /// <summary>The move in which a board without a pair of cubes was last dealt cubes; -1 for none.</summary>
    private static int mCubeDealMove = -1;

    public static void ResetIfLevelLoaded()
    {
        Tween.KillAll(StringIdForHint);
        mTaskArrange?.Stop();
        mCubeDealMove = -1;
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
        else if (MayDealAPair(cells, grid.CurrentBoard) && GenerateShuffled(items, grid.CurrentBoard) > 0)
        {
            mTaskArrange = new TaskCoroutine(ShakeScreen());
        }

        SharedList<ShuffleItem>.PutList(items);
        SharedList<BlockSpace>.PutList(cells);
        return hasPair;
    }

    private static AbstractBlock? ShuffleableItemOf(BlockSpace cell) =>
        !cell.HasJail() && cell.HasBlock() && cell.CurrentBlock.CanBeShuffled() ? cell.CurrentBlock : null;

    /// <summary>
    /// If not, dealing anew would go on for ever, and keep the player from using a booster. A pair is of two cubes, in
    /// touching cells: cubes that are there, or cubes that the drop side may deal. The second is tried once a move, as
    /// the groups may deal other items in it: a board of balloons whose groups drop balloons was dealt anew for ever,
    /// while one whose groups also drop cubes must still be dealt them.
    /// </summary>
    private static bool MayDealAPair(SharedList<BlockSpace> cells, Board board)
    {
        if (CouldHoldPair(cells, holdsCubes: true))
            return true;
        if (board.mMovesPerformed == mCubeDealMove || !CouldHoldPair(cells, holdsCubes: false)
            || board.CurrentLevelManager?.mCurrentLevel?.CurrentBlockGroups?.MayDropCubes() != true)
            return false;

        mCubeDealMove = board.mMovesPerformed;
        return true;
    }

    /// <summary>Two touching cells that are dealt anew, or one beside a cube that stays; cubes, where they must be.</summary>
    private static bool CouldHoldPair(SharedList<BlockSpace> cells, bool holdsCubes)
    {
        foreach (BlockSpace cell in cells)
        {
            if (holdsCubes && !CanPair(cell.CurrentBlock))
                continue;
            foreach (BlockSpace neighbour in cell.CurrentGrid.AroundWithoutCorners(cell))
            {
                if (ShuffleableItemOf(neighbour) is { } dealt ? !holdsCubes || CanPair(dealt)
                    : neighbour.CurrentBlock is { } fixedItem && fixedItem.CanBeMatchable() && CanPair(fixedItem))
                    return true;
            }
        }
        return false;
    }

    private static bool CanPair(AbstractBlock? item) => item != null && item.GetMatchType() != MatchColorType.None;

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

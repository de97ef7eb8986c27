using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;

namespace Grelvo.Scene;

/// <summary>A level's scripted tutorial: a step machine that highlights cells, advanced by the dialogue.</summary>
public abstract class TutorialBase
{
    /// <summary>The cells highlighted in the current step, if any are.</summary>
    public SharedList<BlockSpace>? mHighlightCells { get; private set; }

    /// <summary>Whether the tutorial accepts the next step.</summary>
    public bool mIsInteractable { get; set; }

    /// <summary>The tutorial has run its last step, though the dialogue may still hold it.</summary>
    public bool HasEnded { get; private set; }

    protected LevelManager? mCurrentLevelManager { get; private set; }

    /// <summary>The number of the step that ran last, from 1.</summary>
    protected int mCurrentStep { get; private set; }

    private BlockSpaceGrid? Grid => mCurrentLevelManager?.mCurrentLevel?.CurrentBoard.CurrentBlockSpaceGrid;

    public void Init(LevelManager? manager)
    {
        mCurrentLevelManager = manager;
        mIsInteractable = true;
    }

    /// <summary>Runs the next step, if the tutorial accepts it or is forced to.</summary>
    public void GotoBlockSpace(BlockSpace? clickedCell, bool forced = false)
    {
        if (!mIsInteractable && !forced)
            return;

        mCurrentStep++;
        Process(clickedCell);
    }

    /// <summary>The cell that the guided move taps; null when it lies outside the board.</summary>
    public abstract BlockSpace? GetClickedCell();

    /// <summary>Puts the highlighted items back among the others. The list of cells is kept.</summary>
    public void CancelHighlightCells() =>
        SortHighlightCells(DefinedSortingsExtension.GetBlockSorting, LayerManager.BlockShape);

    /// <summary>Runs the step numbered <see cref="mCurrentStep"/>.</summary>
    protected abstract void Process(BlockSpace? clickedCell);

    /// <summary>Lists the cells to highlight. Throws for one outside the board.</summary>
    protected void CreateBlockSpaceList(ReadOnlySpan<(int X, int Y)> arrayCells)
    {
        if (arrayCells.IsEmpty || Grid is not { } grid)
            return;

        mHighlightCells ??= SharedList<BlockSpace>.GetList();
        mHighlightCells.Clear();
        foreach ((int x, int y) in arrayCells)
            mHighlightCells.Add(grid[x, y]);
    }

    /// <summary>Draws the listed cells' items above the darkened screen.</summary>
    protected void ShowHighlightCells() =>
        SortHighlightCells(DefinedSortingsExtension.GetTutorialSorting, LayerManager.HighTutorial);

    protected void ClearBlockSpaceList()
    {
        if (mHighlightCells != null)
            SharedList<BlockSpace>.PutList(mHighlightCells);
        mHighlightCells = null;
    }

    protected BlockSpace? GetGlobalBlockSpace(int x, int y) => Grid?.GetBlockSpace(x, y);

    protected void RemoveTutorial()
    {
        mIsInteractable = false;
        HasEnded = true;
    }

    private void SortHighlightCells(Func<int, Sorting> sortingOfRow, int overlayLayer)
    {
        if (mHighlightCells == null)
            return;

        foreach (BlockSpace cell in mHighlightCells)
        {
            if (cell.CurrentBlock is not { } item)
                continue;

            item.ArrangeSortingOrders(sortingOfRow(cell.Y));
            cell.CurrentBlockSpaceUi?.ArrangeNegativeSortingLayer(overlayLayer);
        }
    }
}

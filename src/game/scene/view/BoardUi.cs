using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.LuaHost;

namespace Grelvo.Scene;

/// <summary>The view of a level's board: its cell views, and the one place where board items are made.</summary>
public sealed partial class BoardUi : Behaviour
{
    private const string CellTemplate = "Game/BlockSpaceUiPrefab";

    /// <summary>The parent of every item.</summary>
    [Authored] public Scenelet BlockContainer = null!;

    /// <summary>The parent of every cell view.</summary>
    [Authored] public Scenelet BorderUiSpace = null!;

    public LevelManager? mCurrentLevelManager { get; set; }
    public BoardCenter? mBoardCenter { get; private set; }
    public BlockSpaceUiGrid? mCurrentBlockSpaceUiGrid { get; private set; }

    private Level? CurrentLevel => mCurrentLevelManager?.mCurrentLevel;

    /// <summary>
    /// Builds the cell views of the current level, in place of any it still shows. Its items follow with
    /// <see cref="FillBlockSpaceUiGrid"/>.
    /// </summary>
    public void InitBlockSpaceUiGrid()
    {
        if (CurrentLevel?.CurrentBoard.CurrentBlockSpaceGrid is not { } cells)
            return;

        ClearBoardUiSpaceGrid();
        var views = new BlockSpaceUiGrid(cells.XLength, cells.YLength);
        mCurrentBlockSpaceUiGrid = views;
        for (int x = 0; x < cells.XLength; x++)
        {
            for (int y = 0; y < cells.YLength; y++)
                views[x, y] = CreateViewOf(cells[x, y]);
        }
    }

    /// <summary>Gives the cells that <see cref="InitBlockSpaceUiGrid"/> built their items and borders.</summary>
    public void FillBlockSpaceUiGrid()
    {
        if (CurrentLevel?.CurrentBoard.CurrentBlockSpaceGrid is not { } cells)
            return;
        if (mCurrentBlockSpaceUiGrid is not { } views)
            return;

        // Only now is every position frozen, which an item that covers several cells relies on.
        foreach (BlockSpace cell in cells.WalkOnExistings())
        {
            if (cell.IsEmpty())
                CreateBlockUiInsideBlockSpaceUi(cell);
        }

        BorderCalculator.DrawBordersForBlockSpace(views);
    }

    /// <summary>Returns every item and cell view to its pool.</summary>
    public void ClearBoardUiSpaceGrid()
    {
        if (mCurrentBlockSpaceUiGrid is not { } views)
            return;

        mCurrentBlockSpaceUiGrid = null;
        for (int x = 0; x < views.XLength; x++)
        {
            for (int y = 0; y < views.YLength; y++)
            {
                if (views[x, y] is { } view)
                    Recycle(view);
            }
        }
    }

    /// <summary>Disposes of the view itself.</summary>
    public void GreenRecycleToDestroyer()
    {
        PrefabPoolExtensions.GreenDestroyer(Scenelet);
        if (Scenelet.Get<PrefabDestroyer>() is not { mIsDestroy: true })
            VardoUITools.DestroyScenelet(Scenelet);
    }

    protected override void OnCreate() => mBoardCenter = Transform.Find<BoardCenter>("BoardCenter");

    private static void Recycle(BlockSpaceUi view)
    {
        if (view.BlockSpaceObject is { } cell)
        {
            cell.CurrentBlock?.ReCycledSelf();
            cell.CurrentBlock = null;

            // An explosion that outlives the level must not reach a view that already serves the next one.
            cell.CurrentBlockSpaceUi = null;
        }

        view.GreenRecycleToPool();
    }

    /// <summary>A cell starts with at most one overlay.</summary>
    private static void ArrangeConstraitBlockSpaceUi(BlockSpaceUi view, BlockSpace cell)
    {
        view.ClearOverlays();
        if (cell.GetIsBlocking)
            return;

        if (cell.mWaffleLayerCount > 0)
            view.AddBubbleSpriteToBlockSpace();
        else if (cell.HasJail())
            view.AddJailSpriteToBlockSpace();
        else if (cell.mBinaryBagCount > 0)
            view.AddBinaryBagToBlockSpace();
    }

    private static BlockSpaceUi? CreateBlockSpaceUi(Transform parent, int x, int y)
    {
        var position = new Vector3(BoardFooter.coordinate.SizeX * x, BoardFooter.coordinate.SizeY * y, 0f);
        var view = PrefabPoolExtensions.Spawn<BlockSpaceUi>(parent, CellTemplate, position);
        view?.Transform.Angles = Vector3.Zero;
        return view;
    }

    private BlockSpaceUi? CreateViewOf(BlockSpace cell)
    {
        if (CreateBlockSpaceUi(BorderUiSpace.Transform, cell.X, cell.Y) is not { } view)
            return null;

        view.Scenelet.Name = view.mBlockSpaceUiName;
        view.mBoxCollider2D.Enabled = !cell.GetIsGhost;
        view.BlockSpaceObject = cell;
        view.ArrangeBordersFooter();
        cell.CurrentBlockSpaceUi = view;
        BlockSpace.FreezePosition(cell, view);
        ArrangeConstraitBlockSpaceUi(view, cell);
        return view;
    }
}

using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>
/// Tiles the board's frame and floor. A cell view has nine half-cell pieces laid out like a keypad; it draws its
/// centre and its bottom-left edges and corner, and the last column and the top row also close the grid.
/// </summary>
public static class BorderCalculator
{
    private const string Borders0 = "BordersUi-0";
    private const string Middle = "BordersUi-Middle";
    private const string TopSide = "BordersUi-Top-Side";
    private const string BottomSide = "BordersUi-Bottom-Side";
    private const string LeftSide = "BordersUi-Left-Side";
    private const string RightSide = "BordersUi-Right-Side";

    public static void DrawBordersForBlockSpace(BlockSpaceUiGrid grid)
    {
        for (int x = 0; x < grid.XLength; x++)
        {
            for (int y = 0; y < grid.YLength; y++)
            {
                if (grid[x, y] is { } view)
                    DrawCell(grid, view, x, y);
            }
        }
    }

    /// <summary>The piece on the edge between two cells of a column.</summary>
    public static string LineGap(bool top, bool bottom) => GetCorner(top, bottom, top, bottom);

    /// <summary>The piece on the edge between two cells of a row.</summary>
    public static string ColumnGap(bool left, bool right) => GetCorner(right, right, left, left);

    /// <summary>The piece on a grid point, from which of the four cells around it are playable.</summary>
    public static string GetCorner(bool rightTop, bool rightBottom, bool leftTop, bool leftBottom) =>
        (rightTop, rightBottom, leftTop, leftBottom) switch
        {
            (true, true, true, true) => Middle,
            (true, true, true, false) => "BordersUi-Interior-1",
            (true, true, false, true) => "BordersUi-Interior-7",
            (true, true, false, false) => LeftSide,
            (true, false, true, true) => "BordersUi-Interior-3",
            (true, false, true, false) => BottomSide,
            (true, false, false, true) => "BordersUi-Cross-2",
            (true, false, false, false) => "BordersUi-LeftBottomCorner",
            (false, true, true, true) => "BordersUi-Interior-9",
            (false, true, true, false) => "BordersUi-Cross-1",
            (false, true, false, true) => TopSide,
            (false, true, false, false) => "BordersUi-LeftTopCorner",
            (false, false, true, true) => RightSide,
            (false, false, true, false) => "BordersUi-RightBottomCorner",
            (false, false, false, true) => "BordersUi-RightTopCorner",
            (false, false, false, false) => Borders0,
        };

    private static void DrawCell(BlockSpaceUiGrid grid, BlockSpaceUi view, int x, int y)
    {
        bool here = IsIn(grid, x, y);
        bool below = IsIn(grid, x, y - 1);
        bool left = IsIn(grid, x - 1, y);
        bool isLastColumn = x == grid.XLength - 1;
        bool isTopRow = y == grid.YLength - 1;

        FillUnusedBlockSpace(view);
        if (here)
            FillBorderSpace(view, 5, Middle);
        FillBorderSpace(view, 2, LineGap(here, below));
        FillBorderSpace(view, 4, ColumnGap(left, here));
        FillBorderSpace(view, 1, GetCorner(here, below, left, IsIn(grid, x - 1, y - 1)));
        if (isLastColumn)
        {
            FillBorderSpace(view, 6, ColumnGap(here, false));
            FillBorderSpace(view, 3, GetCorner(false, false, here, below));
        }

        if (isTopRow)
        {
            FillBorderSpace(view, 8, LineGap(false, here));
            FillBorderSpace(view, 7, GetCorner(false, here, false, left));
        }

        if (isLastColumn && isTopRow)
            FillBorderSpace(view, 9, GetCorner(false, false, false, here));
    }

    private static bool IsIn(BlockSpaceUiGrid grid, int x, int y) =>
        x >= 0 && y >= 0 && grid[x, y] is { GetIsNormalSpace: true };

    private static void FillUnusedBlockSpace(BlockSpaceUi view)
    {
        foreach (SpriteWidget piece in view.Borders)
            piece.SpriteName = Borders0;
    }

    private static void FillBorderSpace(BlockSpaceUi view, int index, string sprite)
    {
        SpriteWidget piece = view.Borders[index];
        piece.Scenelet.Active = true;
        piece.SpriteName = sprite;
    }
}

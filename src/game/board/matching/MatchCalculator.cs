using Grelvo.Core;
using Grelvo.Items;

namespace Grelvo.Boards;

/// <summary>
/// Finds groups by flood fill. The floods go depth first (up, down, left, right), and that order shows: it decides
/// on which wind ball a combination forms. The caller owns the groups it is given.
/// </summary>
public sealed class MatchCalculator(BlockSpaceGrid grid)
{
    private readonly BlockSpace[] mExistingCells = [.. grid.WalkOnExistings()];
    private readonly bool[,] mBlockSpaceVisited = new bool[grid.XLength, grid.YLength];

    /// <summary>The resting cubes of one colour that touch the cell; no members if it holds none.</summary>
    public MatchGroup GetSolidMatch(BlockSpace cell)
    {
        MatchGroup group = StartSearch(cell);
        FloodCubes(cell, group);
        group.Summarize();
        return group;
    }

    /// <summary>The special items that touch the cell; no members if it holds none.</summary>
    public MatchGroup GetCombo(BlockSpace cell)
    {
        MatchGroup group = StartSearch(cell);
        FloodSpecialItems(cell, group);
        group.Summarize();
        return group;
    }

    /// <summary>Appends every group of the board, single cells included, whether its items rest or fall.</summary>
    public void PopulateAllMatches(SharedList<MatchGroup> groups)
    {
        Array.Clear(mBlockSpaceVisited);
        foreach (BlockSpace cell in mExistingCells)
        {
            if (Visit(cell))
                groups.Add(GetMatch(cell));
        }
    }

    private MatchGroup StartSearch(BlockSpace cell)
    {
        Array.Clear(mBlockSpaceVisited);
        return MatchGroup.Create(cell);
    }

    /// <summary>Marks the cell; false if it was marked already.</summary>
    private bool Visit(BlockSpace cell)
    {
        if (mBlockSpaceVisited[cell.X, cell.Y])
            return false;
        mBlockSpaceVisited[cell.X, cell.Y] = true;
        return true;
    }

    private void FloodCubes(BlockSpace cell, MatchGroup group)
    {
        if (!Visit(cell) || !cell.HasBlock())
            return;

        AbstractBlock item = cell.CurrentBlock;
        if (!item.CanBeMatchable() || item.mIsFalling || item.GetMatchType() != group.mClickedMatchType)
            return;

        group.mMatchedCells.Add(cell);
        foreach (BlockSpace neighbour in grid.AroundWithoutCorners(cell))
            FloodCubes(neighbour, group);
    }

    private void FloodSpecialItems(BlockSpace cell, MatchGroup group)
    {
        if (!Visit(cell) || !cell.HasBlock() || !cell.CurrentBlock.IsSpecialItem())
            return;

        // A jailed special item joins the group but does not extend it.
        group.mMatchedCells.Add(cell);
        if (cell.HasJail())
            return;

        foreach (BlockSpace neighbour in grid.AroundWithoutCorners(cell))
            FloodSpecialItems(neighbour, group);
    }

    private MatchGroup GetMatch(BlockSpace cell)
    {
        var group = MatchGroup.Create(cell);
        group.mMatchedCells.Add(cell);
        if (cell.CurrentBlock is { } item && (item.CanBeMatchable() || CanJoinCombination(item)))
            FloodColor(cell, group);
        group.Summarize();
        return group;
    }

    private static bool CanJoinCombination(AbstractBlock item) =>
        item.IsSpecialItem() && item is SpecialItem { mCanNotJoinToCombo: false };

    /// <summary>Special items have no colour, so touching ones make a group as cubes of one colour do.</summary>
    private void FloodColor(BlockSpace cell, MatchGroup group)
    {
        if (cell.HasJail())
            return;

        foreach (BlockSpace neighbour in grid.AroundWithoutCorners(cell))
        {
            if (neighbour.CurrentBlock is not { } item || !(item.CanBeMatchable() || item.IsSpecialItem()))
            {
                Visit(neighbour);
            }
            else if (item.GetMatchType() == group.mClickedMatchType && Visit(neighbour))
            {
                group.mMatchedCells.Add(neighbour);
                FloodColor(neighbour, group);
            }
        }
    }
}

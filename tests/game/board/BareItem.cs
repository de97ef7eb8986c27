/*
 * Stands in for the game's items so that board rules can be tested without sprites or animations.
 * Populate turns a sketch into a level, puts a bare item into each cell whose decor names a type,
 * and then gives the board its match calculator. From then on the overrides answer from the stored
 * type and, for jails, from the cell the item stands in.
 */
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Boards;

/// <summary>An item without a view, which answers the contract as a cube, a special item or a box would.</summary>
public class BareItem : AbstractBlock
{
    private BlockType mType;

    /// <summary>Reads the sketch and puts a bare item into every cell that describes one.</summary>
    public static Board Populate(LevelSketch sketch)
    {
        Level level = sketch.ToLevel();
        Board board = level.CurrentBoard;
        foreach (BlockSpace cell in board.CurrentBlockSpaceGrid.WalkOnExistings())
        {
            if (cell.mBlockDecor.mType == BlockType.Empty)
                continue;
            BareItem item = new Scenelet("Item").Add<BareItem>();
            // The type must be set before the item enters its cell, because AsBlockType and the
            // other answers rest on it.
            item.mType = cell.mBlockDecor.mType;
            item.CurrentBlockSpace = cell;
            item.OnBlockUiCreated(level);
        }
        board.mMatchCalculator = new MatchCalculator(board.CurrentBlockSpaceGrid);
        return board;
    }

    /// <summary>
    /// Counts refused taps in place of the animation, so that a test can read them.
    /// </summary>
    public int WrongMoves { get; private set; }

    public override BlockType AsBlockType() => mType;

    public override CollectGoal AsGoal() => mType switch
    {
        BlockType.SolidColor2 => CollectGoal.RedCube,
        BlockType.LegoBlock => CollectGoal.WoodLego,
        _ => CollectGoal.None,
    };

    public override MatchColorType GetMatchType() => IsSpecialItem() ? MatchColorType.None : mType.AsMatchType();

    /// <summary>
    /// The two values differ so that a sum tells what was removed: two cubes and a box make 47.
    /// </summary>
    public override int GetScore() => mType == BlockType.LegoBlock ? 7 : 20;

    public override bool IsSpecialItem() => mType.AsGeneratedSpecialItemType() != GeneratedSpecialItemType.None;

    /// <summary>
    /// A cube must stand in a cell when this is asked, as the jail is looked up there; for other
    /// types the cell is not touched.
    /// </summary>
    public override bool CanBeMatchable() => mType.IsSolidColorBlockType() && !CurrentBlockSpace!.HasJail();

    /// <summary>
    /// A box reacts to any colour beside it. Anything else reacts only in a jail, and then only to
    /// its own colour.
    /// </summary>
    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) =>
        mType == BlockType.LegoBlock || (CurrentBlockSpace!.HasJail() && color == GetMatchType());

    public override void PlayWrongMoveAnimation() => WrongMoves++;

    public override void ReCycledSelf() => OnBeforeRemove();

    public override Sorting GetSorting() => default;

    public override void ArrangeSortingOrders(Sorting sorting)
    {
    }
}

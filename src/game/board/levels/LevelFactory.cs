using Grelvo.Core;
using Grelvo.Scene;
using static Grelvo.Boards.BlockType;

namespace Grelvo.Boards;

/// <summary>The base of level readers, and the rules by which a type becomes a cell and cells become a board.</summary>
public abstract class LevelFactory
{
    /// <summary>Groups may hold placeholders of groups, even in a ring; a pick gives up at this depth.</summary>
    private const int MaxPlaceholderDepth = 64;

    /// <summary>Reads a level, which gets a random sequence of its own.</summary>
    public Level BuildLevel(string text)
    {
        BlockRandom.RandomSeedNext();
        return LoadLevel(text);
    }

    /// <summary>
    /// Sets a cell up for a type, for level tiles and refills alike; a group placeholder is resolved against
    /// <paramref name="groups"/>. When that cannot be done it is logged, the cell is unchanged and this is false.
    /// </summary>
    public static bool InitBlockSpace(
        BlockType type, BlockSpace cell, IReadOnlyDictionary<string, BlockGroup>? groups = null)
    {
        for (int depth = 0; type.IsGroup(); depth++)
        {
            BlockGroupObject? pick = groups?.GetValueOrDefault(BlockGroup.NameOf(type))?.GetRandomItemForStart();
            if (pick == null || depth == MaxPlaceholderDepth)
            {
                FWDebugUtil.LogWarning("LevelFactory > A group contains: {0}", type);
                return false;
            }
            type = pick.mType;
        }

        if (!CanStandInCell(type))
        {
            FWDebugUtil.LogError("Unknown BlockBase Type: {0}", type);
            return false;
        }

        cell.CurrentBlock = null;
        cell.mBlockDecor = new BlockDescription(type);
        cell.mType = type switch
        {
            Ghost => BlockSpaceType.Ghost,
            Blocking => BlockSpaceType.Blocking,
            _ => BlockSpaceType.Normal,
        };
        return true;
    }

    /// <summary>Whether an item of the type can enter the board from the drop side: a real item, not a pick.</summary>
    public static bool CanDrop(BlockType type) => !type.IsGroup() && CanStandInCell(type) && ItemRecipes.Has(type);

    protected abstract Level LoadLevel(string text);

    protected static void ApplyNegativeEffectToBlock(NegativeEffect effect, BlockSpace cell)
    {
        switch (effect)
        {
            case NegativeEffect.Waffle or NegativeEffect.Waffle2:
                cell.CreateBubbleLayer(effect == NegativeEffect.Waffle ? -1 : -2);
                break;
            case NegativeEffect.JailCage or NegativeEffect.JailLocked:
                cell.CreateJailLayer(effect == NegativeEffect.JailCage ? -1 : -2);
                break;
            case NegativeEffect.BinaryBagClose or NegativeEffect.BinaryBagOpen:
                cell.CreateBinaryBagLayer(effect == NegativeEffect.BinaryBagClose ? -1 : -2);
                break;
            case >= NegativeEffect.DuckColorYellow and <= NegativeEffect.DuckColorOrange:
                cell.CreateDuckLayer(SolidColor1 + (effect - NegativeEffect.DuckColorYellow));
                break;
        }
    }

    /// <summary>Links the playable cells for gravity; new items enter each column at its highest one.</summary>
    protected static void FinishGrid(BlockSpaceGrid grid)
    {
        foreach (BlockSpace cell in grid.WalkOnExistings())
        {
            cell.AboveCell = Playable(grid.GetBlockSpaceWithDirection(cell, Direction.Up));
            cell.BelowCell = Playable(grid.GetBlockSpaceWithDirection(cell, Direction.Down));
            cell.FirstExistingBottomCell = BlockSpace.FindFirstExistingBottomCell(cell);

            // The walk goes up each column, so every cell takes the job over from the one below it.
            cell.FirstExistingBottomCell?.mIsFilling = false;
            cell.mIsFilling = true;
        }
        grid.CalculateNormalSpacesCount();

        static BlockSpace? Playable(BlockSpace? cell) => cell is { GetIsNormal: true } ? cell : null;
    }

    private static bool CanStandInCell(BlockType type) =>
        Enum.IsDefined(type)
        && type is not ((>= WindBallAndRocket and <= RocketAndBomb) or (>= DragonToy and <= DragonToyUR)
            or Magent2x2 or Pumpkin or FallArrow);
}

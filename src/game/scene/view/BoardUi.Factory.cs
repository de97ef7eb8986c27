using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Scene;

public sealed partial class BoardUi
{
    /// <summary>The level whose tutorial teaches rockets, and needs them to point where there is room.</summary>
    private const int RocketTutorialLevel = 2;

    /// <summary>Spawns the item of a description, not yet placed; null when the type has none.</summary>
    public AbstractBlock? CreateBlockUiInternal(BlockDescription description) =>
        ItemRecipes.Create(BlockContainer.Transform, description);

    /// <summary>Creates the item that the cell describes, and puts it there.</summary>
    public bool CreateBlockUiInsideBlockSpaceUi(BlockSpace cell)
    {
        if (CurrentLevel is not { } level || CreateBlockUiInternal(cell.mBlockDecor) is not { } item)
            return false;

        item.CurrentBlockSpace = cell;
        item.OnBlockUiCreated(level);
        item.Transform.LocalPosition = cell.mFrozenLocalPosition;
        (item as SpecialItem)?.StartAnimation();
        return true;
    }

    /// <summary>Refills a cell with the next item that the drop groups give for its column.</summary>
    public AbstractBlock? CreateBlockUiForColumn(Board board, BlockSpace cell) => DealForColumn(board, cell, null);

    /// <summary>
    /// Deals a cell the next item of its column in place of the one it holds, which is recycled only once its
    /// replacement is certain; null, and the cell keeps its item, when the drop groups give nothing that fits.
    /// </summary>
    public AbstractBlock? ReplaceWithDropForColumn(Board board, BlockSpace cell, AbstractBlock old) =>
        DealForColumn(board, cell, old);

    private AbstractBlock? DealForColumn(Board board, BlockSpace cell, AbstractBlock? old)
    {
        if (CurrentLevel?.CurrentBlockGroups?.GetItemForColumn(board, cell.X) is not { } drop
            || !Footprint.HasRoomToDrop(drop.mType, cell))
            return null;

        if (old != null)
        {
            if (!LevelFactory.CanDrop(drop.mType))
                return null;
            old.CurrentBlockSpace = null;
            old.ReCycledSelf();
        }
        bool isCreated = LevelFactory.InitBlockSpace(drop.mType, cell) && CreateBlockUiInsideBlockSpaceUi(cell);
        return isCreated ? cell.CurrentBlock : null;
    }

    /// <summary>Creates the combination of a tapped group, which owns the group from then on.</summary>
    public SpecialItem? CreateComboItem(MatchGroup group, Vector3 position, AbstractBlock? firstWindBall)
    {
        if (CreateComboUiInternal(group.mComboType) is not { } combo)
            return null;

        if (combo is WindBallItem coloured && firstWindBall != null)
            coloured.SetData(firstWindBall.AsBlockType());
        combo.Transform.Position = position;
        ((IComboSpecialItem)combo).SetComboGroup(group);
        combo.StartAnimation();
        return combo;
    }

    /// <summary>Creates a rocket, bomb or wind ball over a cell, without putting it into the cell.</summary>
    public SpecialItem? CreateSpecialItem(GeneratedSpecialItemType kind, MatchColorType colour, BlockSpace cell)
    {
        if (kind == GeneratedSpecialItemType.Rotor
            && CurrentLevel?.mLevelNo == RocketTutorialLevel
            && IsTutorialRocketHorizontal(cell) is { } horizontal)
            return JoinLevel(CreateRotorRocket(horizontal, cell.mFrozenPosition));

        return CreateSpecialItemWithoutBlockSpace(kind, colour, cell.mFrozenPosition);
    }

    public SpecialItem? CreateSpecialItemWithoutBlockSpace(
        GeneratedSpecialItemType kind, MatchColorType colour, Vector3 position) =>
        JoinLevel(kind switch
        {
            GeneratedSpecialItemType.Rotor => CreateRandomRocket(position),
            GeneratedSpecialItemType.Bomb => CreateAt(BlockType.Bomb, position),
            GeneratedSpecialItemType.Puzzle => CreateAt(colour.AsWindBallType(), position),
            _ => null,
        });

    /// <summary>Creates a rocket that has not been given its level yet.</summary>
    public RotorRocketItem? CreateRotorRocket(bool horizontal, Vector3 position) =>
        CreateAt(horizontal ? BlockType.Rotor : BlockType.RotorVertical, position) as RotorRocketItem;

    /// <inheritdoc cref="CreateRotorRocket"/>
    public RotorRocketItem? CreateRandomRocket(Vector3 position) => CreateRotorRocket(Rng.Range(0, 10) > 4, position);

    /// <summary>Null where either direction will do.</summary>
    private static bool? IsTutorialRocketHorizontal(BlockSpace cell) => (cell.X, cell.Y) switch
    {
        ( <= 1, >= 4) => false,
        ( >= 2 and <= 4, >= 3 and <= 6) => false,
        ( >= 5, <= 2) => true,
        _ => null,
    };

    private SpecialItem? CreateComboUiInternal(GeneratedSpecialItemType comboType)
    {
        BlockType type = comboType switch
        {
            GeneratedSpecialItemType.PuzzlePuzzleCombo => BlockType.DoubleWindBall,
            GeneratedSpecialItemType.PuzzleBombCombo => BlockType.WindBallAndBomb,
            GeneratedSpecialItemType.PuzzleRotorCombo => BlockType.WindBallAndRocket,
            GeneratedSpecialItemType.BombBombCombo => BlockType.DoubleBomb,
            GeneratedSpecialItemType.RotorBombCombo => BlockType.RocketAndBomb,
            GeneratedSpecialItemType.RotorRotorCombo => BlockType.DoubleRocket,
            _ => BlockType.Empty,
        };
        return JoinLevel(CreateBlockUiInternal(new BlockDescription(type, 0, 1)) as SpecialItem);
    }

    private SpecialItem? CreateAt(BlockType type, Vector3 position)
    {
        var item = CreateBlockUiInternal(new BlockDescription(type, 0, 1)) as SpecialItem;
        item?.Transform.Position = position;
        return item;
    }

    private SpecialItem? JoinLevel(SpecialItem? item)
    {
        if (CurrentLevel is { } level)
            item?.OnBlockUiCreated(level);
        return item;
    }
}

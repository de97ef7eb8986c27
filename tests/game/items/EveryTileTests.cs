/*
 * Builds a small level for each described tile number up to 255, with the tile at its centre, and
 * checks the errors logged, the item created and that something of it is visible. A group tile is
 * given a colour first, so it yields a cube.
 */
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Items;

public sealed class EveryTileTests : LevelTest
{
    private const int LastTile = 255;

    [Fact]
    public void EveryTileGivesItsItemOrItsError()
    {
        for (int tile = 1; tile <= LastTile; tile++)
        {
            // Numbers without a description or type are skipped.
            if (TileIds.Describe(tile)?.mType is not { } type)
                continue;

            LevelSketch level = Sketch(". . . Y", $". {tile} . Y", ". . . #");
            Play(type.IsGroup() ? level.Group(BlockGroup.NameOf(type), "P") : level);

            bool isRefused = type is BlockType.Pumpkin or BlockType.FallArrow;
            string[] errors =
                [$"Unknown BlockBase Type: {type}", $"TiledExportLevelFactory > Unknown block type: {tile}"];
            Assert.Equal(isRefused ? errors : [], TakeLog(LogLevel.Error));

            AbstractBlock? item = Cell(1, 1).CurrentBlock;
            // The tile number is in both tuples to identify a failing one.
            Assert.Equal((tile, isRefused ? null : ItemOf(type)), (tile, item?.AsBlockType()));
            Assert.True(item == null || IsDrawn(item), $"The item of tile {tile} shows nothing.");
        }
    }

    /// <summary>
    /// The order matters: a placeholder type gives null before the group check is reached.
    /// </summary>
    private static BlockType? ItemOf(BlockType type) => type switch
    {
        BlockType.Empty or BlockType.Toy8 => null,
        BlockType.RotorVertical => BlockType.Rotor,
        _ when Footprint.IsPlaceholder(type) => null,
        _ when type.IsGroup() => BlockType.SolidColor5,
        _ => type,
    };

    /// <summary>
    /// One enabled renderer with a sprite and some opacity is enough.
    /// </summary>
    private static bool IsDrawn(AbstractBlock item)
    {
        List<SpriteRenderer> parts = [];
        item.Scenelet.GetAllInChildren(parts);
        return parts.Exists(part => part is { IsActiveAndEnabled: true, Sprite: not null, Color.A: > 0 });
    }
}

using System.Text.Json;
using Grelvo.Core;
using Grelvo.Items;

namespace Grelvo.Boards;

/// <summary>
/// Reads a level from a JSON map export of the Tiled editor, whose layers are told apart by name. A file that cannot
/// be played is refused with an exception. The drop groups are in TiledExportLevelFactory.Groups.cs.
/// </summary>
public sealed partial class TiledExportLevelFactory : LevelFactory
{
    /// <summary>The side of a tile in the editor, in pixels.</summary>
    public const int TileSize = 58;

    /// <summary>The block type of a tile id; an unknown id is noted and counts as empty.</summary>
    public static BlockType MapValue(int id) => MapToDescription(id).mType;

    protected override Level LoadLevel(string text)
    {
        using var document = JsonDocument.Parse(text.TrimStart('\uFEFF'));
        JsonElement map = document.RootElement;

        var level = new Level();
        LevelSettings.InitializeLevelProperties(level, map.Require("properties", JsonValueKind.Object));
        InitializeBlockSpaceGrid(level, map.Require("layers", JsonValueKind.Array));
        return level;
    }

    private static void InitializeBlockSpaceGrid(Level level, JsonElement layers)
    {
        if (GetPortalLayer(layers) != null)
        {
            FWDebugUtil.LogError("Can't build level");
            throw new FormatException("Teleports (the \"portal\" layer) are not supported.");
        }

        JsonElement gridLayer = GetGridLayer(layers) ?? throw new FormatException("There is no \"grid\" layer.");
        BlockSpaceGrid grid = CreateBlockSpaceGrid(level.CurrentBoard, gridLayer);
        JsonElement data = gridLayer.Require("data", JsonValueKind.Array);
        ReportLength("grid", data, grid);
        (int Id, BlockDescription Description)[][] tiles = ReadTiles(data, grid);
        OrderedDictionary<string, BlockGroup> groups = PopulateGroupLayers(layers);

        Queue<BlockType>?[] queues = ReadColumnQueues(tiles);
        RequireDroppable(groups, queues);
        level.DefaultColorOrder = CalculateFirstGroupColorOrder(groups);
        level.CurrentBlockGroups = new BlockGroups(groups.Values, queues);
        level.CurrentBoard.CurrentBlockSpaceGrid = grid;

        PopulateBlockSpaceGrid(grid, tiles, groups);
        ReserveFootprints(grid, tiles);
        ApplyOverlays(grid, "bubble", GetBubbleGridLayer(layers));
        ApplyOverlays(grid, "jail", GetJailGridLayer(layers));
        ApplyOverlays(grid, "duckColor", GetDuckColorGridLayer(layers));
        ApplyOverlays(grid, "bag", GetBinaryBagLayer(layers));
        ApplyNegativeMagentColor(grid, GetMagentObjectLayer(layers));
        FinishGrid(grid);
    }

    private static JsonElement? GetGridLayer(JsonElement layers) => FindLayer(layers, "grid");

    private static JsonElement? GetPortalLayer(JsonElement layers) => FindLayer(layers, "portal");

    private static JsonElement GetBubbleGridLayer(JsonElement layers) => LayerMember(layers, "bubble", "data");

    private static JsonElement GetJailGridLayer(JsonElement layers) => LayerMember(layers, "jail", "data");

    private static JsonElement GetDuckColorGridLayer(JsonElement layers) => LayerMember(layers, "duckColor", "data");

    private static JsonElement GetBinaryBagLayer(JsonElement layers) => LayerMember(layers, "bag", "data");

    private static JsonElement GetMagentObjectLayer(JsonElement layers) =>
        LayerMember(layers, "magnetColor", "objects");

    /// <summary>A member of an optional layer; an undefined element when either is missing.</summary>
    private static JsonElement LayerMember(JsonElement layers, string layer, string member) =>
        FindLayer(layers, layer)?.Member(member) ?? default;

    private static JsonElement? FindLayer(JsonElement layers, string name)
    {
        foreach (JsonElement layer in layers.EnumerateArray())
        {
            if (layer.Member("name").ReadString() == name)
                return layer;
        }
        return null;
    }

    private static BlockSpaceGrid CreateBlockSpaceGrid(Board board, JsonElement gridLayer)
    {
        const int Max = BlockSpaceGrid.MaxLength;
        int width = gridLayer.Member("width").ReadInt();
        int height = gridLayer.Member("height").ReadInt();
        if (width is < 1 or > Max || height is < 1 or > Max)
            throw new FormatException($"The grid is {width} by {height}; each side must be 1 to {Max}.");
        return new BlockSpaceGrid(board, width, height);
    }

    /// <summary>A tile layer lists its rows from the top; entries that are missing count as 0.</summary>
    private static int TileIdAt(JsonElement data, BlockSpaceGrid grid, int x, int y)
    {
        int index = x + grid.XLength * (grid.YLength - 1 - y);
        return data.ValueKind == JsonValueKind.Array && index < data.GetArrayLength() ? data[index].ReadTileId() : 0;
    }

    /// <summary>Missing entries count as 0 and extra ones are not read, which a designer would want to know.</summary>
    private static void ReportLength(string layer, JsonElement data, BlockSpaceGrid grid)
    {
        int cells = grid.XLength * grid.YLength;
        if (data.ValueKind == JsonValueKind.Array && data.GetArrayLength() != cells)
        {
            FWDebugUtil.LogWarning(TiledValues.UnreadNote, $"the \"data\" of \"{layer}\" for {cells} cells",
                $"{data.GetArrayLength()} entries");
        }
    }

    private static BlockDescription MapToDescription(int id)
    {
        if (TileIds.Describe(id) is { } description)
            return description;
        FWDebugUtil.Log("Unknown Block Type:{0}", id);
        return new BlockDescription(BlockType.Empty);
    }

    /// <summary>By column and then row. Columns of their own, as the runtime stores into a two-dimensional array of
    /// tuples through a stub that it makes when the first level is read.</summary>
    private static (int Id, BlockDescription Description)[][] ReadTiles(JsonElement data, BlockSpaceGrid grid)
    {
        var tiles = new (int, BlockDescription)[grid.XLength][];
        for (int x = 0; x < grid.XLength; x++)
        {
            tiles[x] = new (int, BlockDescription)[grid.YLength];
            for (int y = 0; y < grid.YLength; y++)
            {
                int id = TileIdAt(data, grid, x, y);
                tiles[x][y] = (id, MapToDescription(id));
            }
        }
        return tiles;
    }

    /// <summary>A column's queue holds the tiles above its highest arrow, from the bottom up.</summary>
    private static Queue<BlockType>?[] ReadColumnQueues((int Id, BlockDescription Description)[][] tiles)
    {
        var queues = new Queue<BlockType>?[tiles.Length];
        for (int x = 0; x < queues.Length; x++)
        {
            for (int y = 0; y < tiles[x].Length; y++)
            {
                BlockType type = tiles[x][y].Description.mType;
                if (type == BlockType.FallArrow)
                    queues[x] = [];
                else if (type is not (BlockType.Ghost or BlockType.Empty))
                    queues[x]?.Enqueue(type);
            }
        }
        return queues;
    }

    private static void PopulateBlockSpaceGrid(
        BlockSpaceGrid grid, (int Id, BlockDescription Description)[][] tiles,
        IReadOnlyDictionary<string, BlockGroup> groups)
    {
        for (int x = 0; x < grid.XLength; x++)
        {
            for (int y = 0; y < grid.YLength; y++)
            {
                BlockSpace cell = grid[x, y] = new BlockSpace(x, y, grid);
                CreateBlockSpace(tiles[x][y].Id, tiles[x][y].Description, cell, groups);
                if (cell.GetIsNormal)
                    grid.AddLastSpace(cell);
            }
        }
    }

    private static void CreateBlockSpace(
        int id, BlockDescription tile, BlockSpace cell, IReadOnlyDictionary<string, BlockGroup> groups)
    {
        // The tile also knows a lawnmower's facing and a cactus's layers.
        if (InitBlockSpace(tile.mType, cell, groups))
        {
            if (!tile.mType.IsGroup())
                cell.mBlockDecor = tile;
        }
        else
        {
            // The type alone does not tell the designer which tile of the map it came from.
            FWDebugUtil.LogError("TiledExportLevelFactory > Unknown block type: {0}", id);
        }
    }

    /// <summary>
    /// Keeps other items out of the cells that multi-cell items cover, and refuses one that is drawn without room. One
    /// that a tile G1 to G10 picked from its group is left out instead, as its cell is for other items, and the pick
    /// differs from one start to the next: such a level was refused on some starts. Drawn items go first, so that a
    /// pick never takes their room.
    /// </summary>
    private static void ReserveFootprints(BlockSpaceGrid grid, (int Id, BlockDescription Description)[][] tiles)
    {
        HashSet<BlockSpace> covered = [];
        foreach (bool isPicked in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (BlockSpace anchor in grid.WalkOnExistings())
            {
                (int id, BlockDescription tile) = tiles[anchor.X][anchor.Y];
                if (tile.mType.IsGroup() == isPicked)
                    ReserveFootprint(grid, anchor, id, isPicked, covered);
            }
        }
    }

    private static void ReserveFootprint(
        BlockSpaceGrid grid, BlockSpace anchor, int id, bool isPicked, HashSet<BlockSpace> covered)
    {
        BlockType type = anchor.mBlockDecor.mType;
        foreach ((int dx, int dy) in Footprint.Of(type))
        {
            if (grid.GetBlockSpace(anchor.X + dx, anchor.Y + dy) is not { GetIsNormal: true } cell
                || !Footprint.Of(cell.mBlockDecor.mType).IsEmpty || covered.Contains(cell))
            {
                if (!isPicked)
                    throw new FormatException($"The {type} at {anchor.X},{anchor.Y} has no room.");
                FWDebugUtil.LogError("TiledExportLevelFactory > Unknown block type: {0}", id);
                anchor.mBlockDecor = new BlockDescription(BlockType.Empty);
                return;
            }
        }

        foreach ((int dx, int dy) in Footprint.Of(type))
        {
            BlockSpace cell = grid.GetBlockSpace(anchor.X + dx, anchor.Y + dy)!;
            covered.Add(cell);
            if (!Footprint.IsPlaceholder(cell.mBlockDecor.mType))
                cell.mBlockDecor = new BlockDescription(BlockType.Empty);
        }
    }

    private static void ApplyOverlays(BlockSpaceGrid grid, string layer, JsonElement data)
    {
        ReportLength(layer, data, grid);
        foreach (BlockSpace cell in grid.NativeGrid)
            ApplyNegativeEffectToBlock(TileIds.MapNegativeValue(TileIdAt(data, grid, cell.X, cell.Y)), cell);
    }

    private static void ApplyNegativeMagentColor(BlockSpaceGrid grid, JsonElement objects)
    {
        foreach (JsonElement marker in objects.Elements())
        {
            // A tile object is placed by its bottom left corner; its centre tells the cell.
            int x = (int)Math.Floor((marker.Member("x").ReadInt() + TileSize / 2.0) / TileSize);
            int y = grid.YLength - 1 - (int)Math.Floor((marker.Member("y").ReadInt() - TileSize / 2.0) / TileSize);
            if (grid.GetBlockSpace(x, y) is { mBlockDecor.mType: BlockType.Magent1x1 } cell)
            {
                cell.CreateMagentLayer(marker.Member("properties").Member("TriColor").ReadString()
                    ?? throw new FormatException($"The magnet colour at {x},{y} has no \"TriColor\"."));
            }
        }
    }
}

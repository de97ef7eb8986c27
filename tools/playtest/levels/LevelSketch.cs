using System.Globalization;
using System.Text.Json.Nodes;

namespace Grelvo.Boards;

/// <summary>
/// A level drawn as rows of text, top row first, and written out as a real level file. For tests and tools.
/// </summary>
/// <remarks>
/// A row without blanks has one cell to a character; in any other, blanks separate the cells. A cell is a tile id or:
/// <c>Y R B G P O</c> cubes, <c>y r b g p o</c> wind balls, <c>-</c> and <c>|</c> rockets, <c>*</c> a bomb,
/// <c>?</c> a pick from "group1", <c>.</c> an empty cell, <c>#</c> a hole. Overlays follow it: <c>+jail</c>,
/// <c>+jail2</c>, <c>+waffle</c>, <c>+waffle2</c>, <c>+bag</c>, <c>+openbag</c>, <c>+duck:R</c>, <c>+magnet:RGB</c>.
/// </remarks>
/// <example><c>new LevelSketch("RRB", "G G+jail 56").With("maxMoves", 5).With("redcube", 2).Drops("YP")</c></example>
public sealed class LevelSketch(params string[] rows)
{
    private const string Letters = "YRBGPOyrbgpo-|*?.#";
    private const int DuckColorBase = 130;
    private const int TileSize = TiledExportLevelFactory.TileSize;

    private static readonly int[] sLetterTiles = [1, 2, 3, 4, 5, 6, 41, 42, 43, 44, 45, 46, 36, 38, 23, 90, 101, 0];

    private static readonly Dictionary<string, (string Layer, int Tile)> sOverlays = new()
    {
        ["jail"] = ("jail", 24),
        ["jail2"] = ("jail", 26),
        ["waffle"] = ("bubble", 37),
        ["waffle2"] = ("bubble", 39),
        ["bag"] = ("bag", 195),
        ["openbag"] = ("bag", 196),
    };

    private readonly string[][] mCells = [.. rows.Select(Split)];
    private readonly JsonObject mProperties = [];
    private readonly List<JsonObject> mGroups = [];

    private int Width => mCells[0].Length;

    /// <summary>Sets a map property: a goal, "maxMoves", a star score.</summary>
    public LevelSketch With(string key, JsonNode value)
    {
        mProperties[key] = value;
        return this;
    }

    /// <summary>Adds "group1", which refills the board. Without any group that drops, cells stay empty.</summary>
    public LevelSketch Drops(string items) => Group("group1", items, "useForDrop=yes");

    /// <summary>
    /// Adds a drop group. Items are written like a row, with their properties as in <c>*+ratio=0.5+max=1</c>; the
    /// group's own properties are written as "key=value".
    /// </summary>
    public LevelSketch Group(string name, string items, params string[] properties)
    {
        JsonNode[] objects =
        [
            .. Split(items).Select(item => item.Split('+'))
                .Select((parts, i) => TileObject(TileOf(parts[0]), 0, i, ToProperties(parts[1..]))),
        ];
        JsonObject layer = ObjectLayer(name, objects);
        layer["properties"] = ToProperties(properties);
        mGroups.Add(layer);
        return this;
    }

    public Level ToLevel() => new TiledExportLevelFactory().BuildLevel(ToJson());

    public string ToJson()
    {
        if (mCells.Any(row => row.Length != Width))
            throw new FormatException("The rows of the sketch differ in length.");

        OrderedDictionary<string, int[]> tileLayers = [];
        List<JsonNode> magnets = [];
        for (int row = 0; row < mCells.Length; row++)
        {
            for (int column = 0; column < Width; column++)
                AddCell(tileLayers, magnets, column, row);
        }

        JsonNode[] layers =
        [
            .. tileLayers.Select(layer => TileLayer(layer.Key, layer.Value)),
            ObjectLayer("magnetColor", [.. magnets]),
            .. mGroups.Select(group => group.DeepClone()),
        ];
        return new JsonObject { ["properties"] = mProperties.DeepClone(), ["layers"] = new JsonArray(layers) }
            .ToJsonString();
    }

    private static string[] Split(string row) =>
        row.Any(c => c is ' ' or '+' || char.IsAsciiDigit(c))
            ? row.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            : [.. row.Select(letter => letter.ToString())];

    private static int TileOf(string cell) =>
        cell.Length == 1 && Letters.IndexOf(cell[0]) is >= 0 and var index
            ? sLetterTiles[index]
            : int.Parse(cell, CultureInfo.InvariantCulture);

    private static JsonObject ToProperties(string[] pairs) =>
        new(pairs.Select(pair => pair.Split('=', 2)).Select(pair => KeyValuePair.Create(pair[0], (JsonNode?)pair[1])));

    private static JsonObject TileObject(int tile, int column, int row, JsonObject properties) =>
        new() { ["gid"] = tile, ["x"] = column * TileSize, ["y"] = (row + 1) * TileSize, ["properties"] = properties };

    private static JsonObject ObjectLayer(string name, JsonNode[] objects) =>
        new() { ["name"] = name, ["objects"] = new JsonArray(objects) };

    private JsonObject TileLayer(string name, int[] tiles) => new()
    {
        ["name"] = name,
        ["width"] = Width,
        ["height"] = mCells.Length,
        ["data"] = new JsonArray([.. tiles.Select(tile => JsonValue.Create(tile))]),
    };

    private void AddCell(OrderedDictionary<string, int[]> tileLayers, List<JsonNode> magnets, int column, int row)
    {
        string[] parts = mCells[row][column].Split('+');
        int tile = TileOf(parts[0]);
        Put(("grid", tile));
        foreach (string overlay in parts[1..])
        {
            if (overlay.Split(':') is ["magnet", string letters])
                magnets.Add(TileObject(tile, column, row, new JsonObject { ["TriColor"] = letters }));
            else if (overlay.Split(':') is ["duck", string cube])
                Put(("duckColor", DuckColorBase + TileOf(cube)));
            else
                Put(sOverlays[overlay]);
        }

        void Put((string Layer, int Tile) entry)
        {
            tileLayers.TryAdd(entry.Layer, new int[Width * mCells.Length]);
            tileLayers[entry.Layer][row * Width + column] = entry.Tile;
        }
    }
}

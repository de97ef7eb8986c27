using System.Text.Json;
using Grelvo.Core;
using Grelvo.Items;

namespace Grelvo.Boards;

// The drop groups: one object layer each, whose name begins with "group".
public sealed partial class TiledExportLevelFactory
{
    /// <summary>The group whose items, top to bottom, give the level's colour order.</summary>
    private const string ColorOrderGroup = "group1";

    private const string UnknownKeyError = "Don't know how to read config: {0}";

    /// <summary>Reads a list such as "red, blue"; a part that names no colour gives the yellow cube.</summary>
    public static List<BlockType> ParseColorToBlockType(string text) =>
    [
        .. text.Split(',', StringSplitOptions.TrimEntries).Select(name => name switch
        {
            "red" => BlockType.SolidColor2,
            "blue" => BlockType.SolidColor3,
            "green" => BlockType.SolidColor4,
            "purple" => BlockType.SolidColor5,
            "orange" => BlockType.SolidColor6,
            _ => BlockType.SolidColor1,
        }),
    ];

    /// <summary>Reads a condition such as "countOfMovesMade > 10"; null when the text names no kind of one.</summary>
    public static IGroupCondition? CreateGroupCondition(string text)
    {
        text = text.Trim().ToLowerInvariant();
        if (text.StartsWith("countofmovesmade", StringComparison.Ordinal))
            return new CountOfMovesPerformedCondition(text);
        if (text.StartsWith("countofmovesleft", StringComparison.Ordinal))
            return new CountOfMovesLeftCondition(text);

        FWDebugUtil.Log("TiledExportLevelFactory> !!!!!!!! Do not know how to parse condition");
        return null;
    }

    private static OrderedDictionary<string, BlockGroup> PopulateGroupLayers(JsonElement layers)
    {
        OrderedDictionary<string, BlockGroup> groups = [];
        foreach (JsonElement layer in layers.EnumerateArray())
        {
            if (layer.Member("name").ReadString() is { } name && name.StartsWith("group", StringComparison.Ordinal))
                groups[name] = ReadGroup(name, layer);
        }
        return groups;
    }

    /// <summary>
    /// Refuses what a refill could pick but never place, such as a pick from a group, a pumpkin or an id that names no
    /// item: each refill that picked it would fill nothing, and some would log a line every time. Groups that do not
    /// drop only fill the starting board, where picks from groups are resolved. A queue may hold the other parts of a
    /// multi-cell item, drawn above the arrow with the item as on the board: each drops nothing, once and quietly.
    /// </summary>
    private static void RequireDroppable(OrderedDictionary<string, BlockGroup> groups, Queue<BlockType>?[] queues)
    {
        foreach (BlockGroup group in groups.Values)
        {
            if (group.CanBeUsedForDrops)
                RequireDroppable(group, "drops");
        }

        for (int x = 0; x < queues.Length; x++)
        {
            foreach (BlockType type in queues[x] ?? [])
            {
                if (Footprint.IsPlaceholder(type))
                    continue;
                if (!type.IsGroup())
                    RequireDroppable(type, $"The queue of column {x} drops {type}");
                else if (groups.GetValueOrDefault(BlockGroup.NameOf(type)) is { } named)
                    RequireDroppable(named, $"drops through the queue of column {x}");
                else
                    throw new FormatException($"The queue of column {x} drops from \"{BlockGroup.NameOf(type)}\", "
                        + "which the level does not have.");
            }
        }
    }

    private static void RequireDroppable(BlockGroup group, string how)
    {
        foreach (BlockGroupObject item in group.GetGroupObjects())
            RequireDroppable(item.mType, $"\"{group.mGroupName}\" {how} {item.mType}");
    }

    private static void RequireDroppable(BlockType type, string what)
    {
        if (!CanDrop(type))
            throw new FormatException($"{what}, which can never enter the board from the top.");
    }

    private static BlockType[]? CalculateFirstGroupColorOrder(IReadOnlyDictionary<string, BlockGroup> groups)
    {
        if (groups.GetValueOrDefault(ColorOrderGroup)?.GetGroupObjects() is not { } items)
            return null;

        // A loop, as selecting an enum from a list is compiled at run time, in the frame that reads the level.
        var colors = new BlockType[items.Count];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = items[i].mType;
        return colors;
    }

    private static BlockGroup ReadGroup(string name, JsonElement layer)
    {
        var group = new BlockGroup(name);
        foreach (JsonProperty property in layer.Properties())
            ApplyGroupProperty(group, property.Name, property.Value);

        JsonElement properties = layer.Member("properties");
        var common = new BlockGroupObject(BlockType.Empty, name)
        {
            mColors = properties.Member("colors").ReadString() is { } colors ? ParseColorToBlockType(colors) : null,
            mIsColorsOrdered = properties.Member("order").ReadBoolean("yes"),
        };

        // Loops rather than queries: selecting from the file's elements, which are structs, and sorting by a number are
        // compiled at run time, in the frame that reads the level.
        bool isSorted = name == ColorOrderGroup;
        List<BlockGroupObject> sorted = [];
        foreach (JsonElement node in layer.Require("objects", JsonValueKind.Array).Elements())
        {
            BlockGroupObject item = ReadGroupItem(group, common, node);
            if (!isSorted)
                group.Add(item);
            else
            {
                // Objects at the same y keep the file's order.
                int place = sorted.Count;
                while (place > 0 && sorted[place - 1].YPositionInTileSet > item.YPositionInTileSet)
                    place--;
                sorted.Insert(place, item);
            }
        }

        foreach (BlockGroupObject item in sorted)
            group.Add(item);
        return group;
    }

    private static void ApplyGroupProperty(BlockGroup group, string key, JsonElement value)
    {
        switch (key)
        {
            case "useForDrop":
                group.CanBeUsedForDrops = value.ReadBoolean("yes");
                break;
            case "dropAmount":
                group.mDropAmount = value.ReadInt();
                break;
            case "ratio":
                group.mDropRatio = ReadWeight(value);
                break;
            case "conditionOperator":
                group.ConditionAndIsUsed = value.ReadBoolean("and");
                break;
            case "generatePerTurn":
                group.GeneratePerTurn = value.ReadInt();
                break;
            case "colors" or "order":
                // These belong to the items.
                break;
            default:
                if (!key.StartsWith("condition", StringComparison.Ordinal))
                    FWDebugUtil.LogError(UnknownKeyError, key);
                group.PushDropCondition(CreateGroupCondition(value.ReadString() ?? ""));
                break;
        }
    }

    private static BlockGroupObject ReadGroupItem(BlockGroup group, BlockGroupObject common, JsonElement node)
    {
        BlockGroupObject item = common with
        {
            mType = MapValue(node.Member("gid").ReadTileId()),
            YPositionInTileSet = node.Member("y").ReadInt(),
        };

        // A shape without a tile, or a flipped tile, would read as a hole, and each pick of it would leave one.
        if (item.mType == BlockType.Ghost)
        {
            string gid = node.Member("gid").ReadString() ?? "missing";
            throw new FormatException($"The object {node.Member("id").ReadString()} in \"{group.mGroupName}\" has "
                + $"no tile to drop (\"gid\" {gid}). A flipped or rotated tile counts as none.");
        }

        foreach (JsonProperty property in node.Properties())
        {
            switch (property.Name)
            {
                case "ratio":
                    item = item with { mWeight = ReadWeight(property.Value) };
                    break;
                case "max":
                    item = item with { Max = property.Value.ReadInt() };
                    break;
                case "min":
                    item = item with { Min = property.Value.ReadInt() };
                    group.mHasMinValue = true;
                    break;
                default:
                    FWDebugUtil.LogError(UnknownKeyError, property.Name);
                    break;
            }
        }
        return item;
    }

    private static int ReadWeight(JsonElement ratio) => Maths.Round(ratio.ReadFloat() * BlockGroupObject.DefaultWeight);
}

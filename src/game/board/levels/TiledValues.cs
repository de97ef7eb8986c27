using System.Globalization;
using System.Text.Json;
using Grelvo.Core;

namespace Grelvo.Boards;

/// <summary>
/// Reads the values of a map export. The editor writes a property as a number or as a text, so every value is read
/// from its text, and one that is absent or unreadable counts as 0.
/// </summary>
internal static class TiledValues
{
    /// <summary>What the reader could not read, and leaves out or counts as 0.</summary>
    public const string UnreadNote = "TiledExportLevelFactory > Read as none or 0, {0}: {1}";

    /// <summary>A member, or an undefined element when there is none.</summary>
    public static JsonElement Member(this JsonElement node, string name) =>
        node.ValueKind == JsonValueKind.Object && node.TryGetProperty(name, out JsonElement member) ? member : default;

    /// <exception cref="FormatException">The member is missing or of another kind.</exception>
    public static JsonElement Require(this JsonElement node, string name, JsonValueKind kind) =>
        node.Member(name) is var member && member.ValueKind == kind
            ? member
            : throw new FormatException($"\"{name}\" is missing or is not a JSON {kind}.");

    /// <summary>
    /// The members of an optional "properties" object, in file order. Any other form, such as the list that the
    /// editor's other JSON writer makes, is logged and read as none.
    /// </summary>
    public static IEnumerable<JsonProperty> Properties(this JsonElement node)
    {
        JsonElement properties = node.Member("properties");
        if (properties.ValueKind == JsonValueKind.Object)
            return properties.EnumerateObject();
        if (properties.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null))
            FWDebugUtil.LogWarning(UnreadNote, "\"properties\" that are not an object", properties.GetRawText());
        return [];
    }

    /// <summary>The elements of an array; none for anything else.</summary>
    public static IEnumerable<JsonElement> Elements(this JsonElement node) =>
        node.ValueKind == JsonValueKind.Array ? node.EnumerateArray() : [];

    public static string? ReadString(this JsonElement node) => node.ValueKind switch
    {
        JsonValueKind.Undefined or JsonValueKind.Null => null,
        JsonValueKind.String => node.GetString(),
        _ => node.GetRawText(),
    };

    /// <summary>
    /// A 32-bit decimal whole number, with a sign or none, and blanks around it or none. A fraction, a number out of
    /// range or a word counts as 0, with a note.
    /// </summary>
    public static int ReadInt(this JsonElement node)
    {
        string? text = node.ReadString();
        if (text == null)
            return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            return value;

        FWDebugUtil.LogWarning(UnreadNote, "a value that is not a 32-bit whole number", text);
        return 0;
    }

    /// <summary>
    /// A tile id. The editor keeps a tile's flips and turns in the top three bits of its id, and no item is drawn
    /// flipped or turned, so such a tile names nothing: it counts as 0, a hole in the grid, with a note.
    /// </summary>
    public static int ReadTileId(this JsonElement node)
    {
        const uint FlipAndTurnBits = 0xE000_0000;
        string? text = node.ReadString();
        if (uint.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id)
            && (id & FlipAndTurnBits) != 0)
        {
            FWDebugUtil.LogWarning(UnreadNote, "a flipped or rotated tile", text);
            return 0;
        }
        return node.ReadInt();
    }

    public static float ReadFloat(this JsonElement node)
    {
        string? text = node.ReadString();
        if (text == null)
            return 0;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            return value;

        FWDebugUtil.LogWarning(UnreadNote, "a value that is not a number", text);
        return 0;
    }

    public static bool ReadBoolean(this JsonElement node, string trueWord) => node.ReadString() == trueWord;
}

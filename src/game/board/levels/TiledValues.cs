using System.Globalization;
using System.Text.Json;

namespace Grelvo.Boards;

/// <summary>
/// Reads the values of a map export. The editor writes a property as a number or as a text, so every value is read
/// from its text, and one that is absent or unreadable counts as 0.
/// </summary>
internal static class TiledValues
{
    /// <summary>A member, or an undefined element when there is none.</summary>
    public static JsonElement Member(this JsonElement node, string name) =>
        node.ValueKind == JsonValueKind.Object && node.TryGetProperty(name, out JsonElement member) ? member : default;

    /// <exception cref="FormatException">The member is missing or of another kind.</exception>
    public static JsonElement Require(this JsonElement node, string name, JsonValueKind kind) =>
        node.Member(name) is var member && member.ValueKind == kind
            ? member
            : throw new FormatException($"\"{name}\" is missing or is not a JSON {kind}.");

    /// <summary>The members of an optional "properties" object, in file order.</summary>
    public static IEnumerable<JsonProperty> Properties(this JsonElement node) =>
        node.Member("properties").ValueKind is JsonValueKind.Undefined or JsonValueKind.Null
            ? []
            : node.Require("properties", JsonValueKind.Object).EnumerateObject();

    /// <summary>The elements of an array; none for anything else.</summary>
    public static IEnumerable<JsonElement> Elements(this JsonElement node) =>
        node.ValueKind == JsonValueKind.Array ? node.EnumerateArray() : [];

    public static string? ReadString(this JsonElement node) => node.ValueKind switch
    {
        JsonValueKind.Undefined or JsonValueKind.Null => null,
        JsonValueKind.String => node.GetString(),
        _ => node.GetRawText(),
    };

    public static int ReadInt(this JsonElement node) =>
        int.TryParse(node.ReadString(), CultureInfo.InvariantCulture, out int value) ? value : 0;

    public static float ReadFloat(this JsonElement node) =>
        float.TryParse(node.ReadString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            ? value
            : 0;

    public static bool ReadBoolean(this JsonElement node, string trueWord) => node.ReadString() == trueWord;
}

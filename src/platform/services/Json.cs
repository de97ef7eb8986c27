using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using FieldInfo = System.Reflection.FieldInfo;

namespace Grelvo.Platform.Services;

/// <summary>
/// JSON as a tree that keeps member order, and as the public fields of a record.
/// Malformed text is a <see cref="JsonException"/>.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions Compact = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepOnlyFields } },
    };

    private static readonly JsonSerializerOptions Indented = new(Compact) { WriteIndented = true, IndentSize = 4 };

    // A tree would otherwise accept a repeated member and throw later, at the first look into that object.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>The tree of a text; null for an empty text and for JSON's own null.</summary>
    public static JsonNode? Parse(string? text) =>
        string.IsNullOrWhiteSpace(text) ? null : JsonNode.Parse(WithoutMark(text), documentOptions: Strict);

    /// <summary>A new record with the fields that the text names; the others keep their defaults.</summary>
    public static T? Read<T>(string text) => JsonSerializer.Deserialize<T>(WithoutMark(text), Compact);

    /// <summary>Sets the fields that the text names. Text that is malformed anywhere changes nothing.</summary>
    public static void Overwrite(string text, object target)
    {
        if (Parse(text) is not JsonObject members)
            throw new JsonException("The text is not a JSON object.");

        var changes = new List<(JsonPropertyInfo Field, object? Value)>();
        foreach (JsonPropertyInfo field in Compact.GetTypeInfo(target.GetType()).Properties)
        {
            if (field.Set != null && members.TryGetPropertyValue(field.Name, out JsonNode? member))
                changes.Add((field, member.Deserialize(field.PropertyType, Compact)));
        }
        foreach ((JsonPropertyInfo field, object? value) in changes)
            field.Set!(target, value);
    }

    /// <summary>The text of a tree, or of a record's public fields in the order of their declaration.</summary>
    public static string Write(object? value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? Indented : Compact);

    private static string WithoutMark(string text) => text.TrimStart('\uFEFF');

    private static void KeepOnlyFields(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object)
            return;
        for (int i = type.Properties.Count - 1; i >= 0; i--)
        {
            if (type.Properties[i].AttributeProvider is not FieldInfo)
                type.Properties.RemoveAt(i);
        }
    }
}

using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Grelvo.Platform.Services;

/// <summary>
/// JSON as a tree that keeps member order, and as the public fields of a record, in the order of their declaration.
/// Malformed text is a <see cref="JsonException"/>. A record's type must be named in a context of generated type
/// information that this class knows (<see cref="AddTypes"/>); any other fails at its first use with a
/// <see cref="NotSupportedException"/>, as nothing here is worked out by reflection.
/// </summary>
public static class Json
{
    private static readonly Resolvers Types = new(PlatformJson.Default);

    private static readonly JsonSerializerOptions Compact = new()
    {
        // Generated information names fields too, but leaves them out unless the options take them.
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = Types,
    };

    private static readonly JsonSerializerOptions Indented = new(Compact) { WriteIndented = true, IndentSize = 4 };

    // A tree would otherwise accept a repeated member and throw later, at the first look into that object.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Adds the generated type information of another assembly's records. Call it at start, before any of them is read
    /// or written: a type that was asked for and not found stays unknown. Adding the same resolver again does nothing.
    /// </summary>
    public static void AddTypes(IJsonTypeInfoResolver types) => Types.Add(types);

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
                changes.Add((field, member.Deserialize(Compact.GetTypeInfo(field.PropertyType))));
        }
        foreach ((JsonPropertyInfo field, object? value) in changes)
            field.Set!(target, value);
    }

    /// <summary>The text of a tree, or of a record's public fields in the order of their declaration.</summary>
    public static string Write(object? value, bool indented = false) => value is null
        ? "null"
        : JsonSerializer.Serialize(value, (indented ? Indented : Compact).GetTypeInfo(TypeToWrite(value)));

    /// <summary>The type whose information writes the value. A tree's leaves are of types that are not public.</summary>
    internal static Type TypeToWrite(object value) => value is JsonNode ? typeof(JsonNode) : value.GetType();

    private static string WithoutMark(string text) => text.TrimStart('\uFEFF');

    /// <summary>Asks each context in turn, the platform's first. The options keep what they were told per type.</summary>
    private sealed class Resolvers(IJsonTypeInfoResolver first) : IJsonTypeInfoResolver
    {
        private readonly Lock mAdding = new();
        private volatile IJsonTypeInfoResolver[] mAll = [first];

        public void Add(IJsonTypeInfoResolver types)
        {
            lock (mAdding)
            {
                if (!mAll.Contains(types))
                    mAll = [.. mAll, types];
            }
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (IJsonTypeInfoResolver types in mAll)
            {
                if (types.GetTypeInfo(type, options) is { } info)
                    return info;
            }
            return null;
        }
    }
}

/// <summary>
/// The platform's records and trees. A record keeps only public fields: a public property of one takes
/// <see cref="JsonIgnoreAttribute"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonNode))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(TestStore.Books))]
[JsonSerializable(typeof(Warmup.Sample))]
internal sealed partial class PlatformJson : JsonSerializerContext;

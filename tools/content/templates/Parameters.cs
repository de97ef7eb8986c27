using System.Collections.Immutable;
using System.Text.RegularExpressions;

namespace Grelvo.Content;

/// <summary>The values that stand in for ${name} while a document is expanded.</summary>
internal sealed partial class Parameters
{
    /// <summary>The parameter that holds a family member's key, and the key's place in a name.</summary>
    public const string MemberKey = "@";

    public static readonly Parameters None = new(ImmutableDictionary<string, Value>.Empty);

    private readonly ImmutableDictionary<string, Value> mValues;

    private Parameters(ImmutableDictionary<string, Value> values) => mValues = values;

    [GeneratedRegex(@"\$\{([^{}:]+)(?::(\w+))?\}")]
    private static partial Regex Placeholder { get; }

    public Parameters With(string name, DataNode value) => new(mValues.SetItem(name, new Value(value)));

    /// <summary>Gives a parameter its default, unless it has a value.</summary>
    public Parameters Declare(string name, Func<DataNode> fallback) =>
        Use(name) is null ? With(name, fallback()) : this;

    public bool WasUsed(string name) => mValues[name].IsUsed;

    /// <summary>The value of any kind, when a text is nothing but one placeholder; otherwise null.</summary>
    public DataNode? WholeValue(DataNode text) =>
        text.Text.StartsWith("${") && Placeholder.Match(text.Text) is { Success: true } match
        && match.Length == text.Text.Length && !match.Groups[2].Success
            ? Find(match, text.Place)
            : null;

    public string Substitute(string text, Place place) =>
        text.Contains("${") ? Placeholder.Replace(text, match => TextFor(match, place)) : text;

    private string TextFor(Match match, Place place)
    {
        DataNode value = Find(match, place);
        if (value.Kind is DataKind.Null or DataKind.List or DataKind.Object)
            throw new ContentException(place, $"{match.Value} is {value} and cannot be part of a text");
        return match.Groups[2].Value switch
        {
            "" => value.ToString(),
            "lower" => value.ToString().ToLowerInvariant(),
            "upper" => value.ToString().ToUpperInvariant(),
            _ => throw new ContentException(place, $"{match.Value}: only \":lower\" and \":upper\" are known"),
        };
    }

    private DataNode Find(Match placeholder, Place place) => Use(placeholder.Groups[1].Value)
        ?? throw new ContentException(place, $"the parameter {placeholder.Value} has no value");

    private DataNode? Use(string name)
    {
        if (!mValues.TryGetValue(name, out Value? value))
            return null;
        value.IsUsed = true;
        return value.Node;
    }

    private sealed class Value(DataNode node)
    {
        public DataNode Node { get; } = node;

        public bool IsUsed { get; set; }
    }
}

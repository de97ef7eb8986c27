using System.Text.RegularExpressions;
using Values = System.Collections.Immutable.ImmutableDictionary<string, string>;

namespace Grelvo.Content;

/// <summary>The named values of "palette.json", which stand in for {{name}} in drawings and templates.</summary>
internal sealed partial class Palette
{
    private const int MaxNesting = 8;

    private readonly Dictionary<string, List<Variant>> mSets = [];

    public Palette(string path)
    {
        if (!File.Exists(path))
            return;
        DataNode root = DataJson.Parse(File.ReadAllBytes(path), path).AllowOnly("colors", "variants");
        if (root["colors"] is { } colors)
            Common = ValuesOf(colors, "");
        foreach ((string set, DataNode variants) in root["variants"]?.Members ?? [])
        {
            mSets[set] = [];
            foreach ((string name, DataNode values) in variants.Members)
            {
                mSets[set].Add(new Variant(name, ValuesOf(values, "").SetItems(ValuesOf(values, $"{set}."))));
                Common = Common.SetItems(ValuesOf(values, $"{set}.{name}."));
            }
        }
    }

    /// <summary>The common values, and every variant's as "set.variant.name".</summary>
    public Values Common { get; } = Values.Empty;

    [GeneratedRegex(@"\{\{\s*([^{}\s]+)\s*\}\}")]
    private static partial Regex Placeholder { get; }

    /// <summary>Replaces the placeholders that have a value; values may hold placeholders themselves.</summary>
    public static string Substitute(string text, Values values)
    {
        for (int depth = 0; depth < MaxNesting && text.Contains("{{"); depth++)
        {
            string before = text;
            text = Placeholder.Replace(text, match => values.GetValueOrDefault(match.Groups[1].Value) ?? match.Value);
            if (text == before)
                break;
        }
        return text;
    }

    /// <summary>Fails when a placeholder is left in a text.</summary>
    public static void CheckSubstituted(string text, Place place)
    {
        if (text.Contains("{{") && Placeholder.Match(text) is { Success: true } match)
            throw new ContentException(place, $"the palette has no value for {match.Value}");
    }

    /// <summary>Every combination of the variants of the sets; no sets give one variant without a name.</summary>
    public List<Variant> Combine(IEnumerable<string> sets, Place place)
    {
        List<Variant> combined = [new Variant("", Values.Empty)];
        foreach (string set in sets)
        {
            List<Variant> variants = mSets.GetValueOrDefault(set)
                ?? throw new ContentException(place, $"the palette has no variant set \"{set}\"");
            combined = [.. combined.SelectMany(_ => variants, (first, second) => new Variant(
                first.Name == "" ? second.Name : $"{first.Name}_{second.Name}", first.Values.SetItems(second.Values)))];
        }
        return combined;
    }

    private static Values ValuesOf(DataNode node, string prefix) => Values.Empty.AddRange(
        node.Members.Select(member => KeyValuePair.Create(prefix + member.Name, member.Value.ToString())));

    public sealed record Variant(string Name, Values Values);
}

/*
 * Turns a folder of JSON files into documents of plain data. The constructor reads the files into
 * sources, one for each member where a top-level "each" makes a family, and indexes them by name;
 * ExpandAll expands those that are not partial. Expand sets up the parameters and has Apply walk
 * the written tree, where ApplyObject asks BaseOf what an object builds on. BaseOf calls Expand
 * for that source, so the recursion runs through documents as well as nested values. Scope carries
 * the parameters and the chain of open sources down.
 */
using System.Collections.Immutable;
using System.IO.Enumeration;
using System.Text.RegularExpressions;

namespace Grelvo.Content;

/// <summary>
/// A folder of JSON documents that build on each other. Expanding one resolves "extends", "include", "with", "params",
/// "each" and "if", overrides by path, placeholders and sprite patterns, and leaves plain data with its places intact.
/// </summary>
internal sealed partial class DocumentSet
{
    private const string Extends = "extends";
    private const string Include = "include";
    private const string With = "with";
    private const string Params = "params";
    private const string Each = "each";
    private const string If = "if";

    private static readonly string[] Directives = [Extends, Include, With, Params, Each, If];

    private readonly Palette mPalette;
    private readonly Problems mProblems;
    private readonly string[] mSprites;
    private readonly List<Source> mSources = [];
    private readonly Dictionary<string, Source> mByName = new(AssetNames.Comparer);

    public DocumentSet(string folder, Palette palette, IEnumerable<Drawing> drawings, Problems problems)
    {
        mPalette = palette;
        mProblems = problems;
        // Padding the digits puts "star2" before "star10", so a pattern lists the frames of an
        // animation in their numbered order.
        mSprites = [.. drawings.Where(drawing => drawing.Sheet is not null).Select(drawing => drawing.Name)
            .OrderBy(name => Digits.Replace(name, digits => digits.Value.PadLeft(9, '0')), StringComparer.Ordinal)];
        // ReadFile may need mSprites for a family over "sheets", so the sprites are listed first.
        // Where two sources share a name, TryAdd below keeps the first for lookups.
        mSources.AddRange(problems.Map(SourceFile.List(folder, "*.json"), ReadFile).SelectMany(family => family));
        foreach (Source source in mSources)
            mByName.TryAdd(source.Name, source);
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits { get; }

    /// <summary>Every document that is not partial and has no mistake.</summary>
    public List<Document> ExpandAll() => mProblems.Map(mSources.Where(source => !source.File.IsPartial),
        source => new Document(source.Name, Expand(source, Parameters.None, []), source.File.Place),
        source => source.Name);

    /// <summary>
    /// The top-level "each" is read as written, since there are no parameters yet. A file "gem@"
    /// over the keys "red" and "blue" yields "gemred" and "gemblue", which share one root and
    /// differ in key and values.
    /// </summary>
    private List<Source> ReadFile(SourceFile file)
    {
        DataNode root = file.ReadJson();
        if (root[Each] is not { } each)
            return [new Source(file.Name, file, root, null, null)];
        return [.. MembersOf(each).Select(member =>
            new Source(NameOf(file.Name, member.Key, each), file, root, member.Key, member.Values))];
    }

    /// <summary>A family's members: a count, a list of keys, "sheets", or keys with parameters of their own.</summary>
    private IEnumerable<(DataNode Key, DataNode? Values)> MembersOf(DataNode each) => each.Kind switch
    {
        DataKind.Object => each.Members.Select(pair => (DataNode.Of(pair.Name, pair.Value.Place), pair.Value))!,
        DataKind.Number => Keys(Enumerable.Range(1, Math.Max(each.Integer, 0)).Select(n => DataNode.Of(n, each.Place))),
        DataKind.Text when each.Text == "sheets" =>
            Keys(mSprites.Select(name => name.Split('/')[0]).Distinct().Select(name => DataNode.Of(name, each.Place))),
        _ => Keys(each.Items),
    };

    private static IEnumerable<(DataNode, DataNode?)> Keys(IEnumerable<DataNode> keys) =>
        keys.Select(key => (key, (DataNode?)null));

    /// <summary>
    /// Without the "@" all members would get the same name, and one would stand in for another.
    /// </summary>
    private static string NameOf(string pattern, DataNode key, DataNode each) => pattern.Contains(Parameters.MemberKey)
        ? pattern.Replace(Parameters.MemberKey, key.ToString())
        : throw each.Error($"\"{pattern}\" needs an \"@\" where the keys of \"each\" go");

    private DataNode Expand(Source source, Parameters given, ImmutableList<Source> chain)
    {
        var scope = new Scope(source.Key is null ? given : given.With(Parameters.MemberKey, source.Key),
            chain.Add(source));
        DataNode?[] defaults = [source.Values, source.Root[Params]];
        // The lambda captures the variable, not its present value, so a default that is worked out
        // after this loop can use parameters declared later in it.
        foreach ((string name, DataNode value) in defaults.SelectMany(values => values?.Members ?? []))
            scope = scope with { Parameters = scope.Parameters.Declare(name, () => Apply(null, value, scope)) };
        return Apply(null, source.Root, scope);
    }

    /// <summary>Lays a written value over an inherited one. Objects merge; everything else replaces.</summary>
    private DataNode Apply(DataNode? inherited, DataNode written, Scope scope) => written.Kind switch
    {
        DataKind.Object => ApplyObject(inherited, written, scope),
        DataKind.List => DataNode.Of(written.Items.Where(item => IsWanted(item, scope)).SelectMany(item =>
        {
            DataNode value = Apply(null, item, scope);
            // A pattern's sprites join the list one by one: a list of "gems/red*" and "gems/blue"
            // comes out flat, not with a list inside it.
            return item.Kind == DataKind.Text && item.Text.Contains('*') ? value.OneOrMany : [value];
        }), written.Place),
        DataKind.Text => scope.Parameters.WholeValue(written) ?? ApplyText(written, scope),
        _ => written,
    };

    private DataNode ApplyText(DataNode written, Scope scope)
    {
        // Parameters go in before the palette, so a parameter's value may itself name a palette
        // entry.
        string text = Palette.Substitute(scope.Parameters.Substitute(written.Text, written.Place), mPalette.Common);
        Palette.CheckSubstituted(text, written.Place);
        // Only a text with one slash and a "*" after it counts as a pattern. If it matches no
        // sprite it stays a text; a single match still gives a list.
        string[] sprites = text.Contains('*') && text.Split('/') is [string sheet, _] && !sheet.Contains('*')
            ? Array.FindAll(mSprites, name => FileSystemName.MatchesSimpleExpression(text, name))
            : [];
        return sprites.Length == 0
            ? DataNode.Of(text, written.Place)
            : DataNode.Of(sprites.Select(name => DataNode.Of(name, written.Place)), written.Place);
    }

    private DataNode ApplyObject(DataNode? inherited, DataNode written, Scope scope)
    {
        if (written[Params] is { } parameters && written != scope.Chain[^1].Root)
            throw parameters.Error($"\"{Params}\" belongs at the top of a file");
        // What the object itself extends or includes takes the place of the inherited value; the
        // two are not merged.
        inherited = BaseOf(written, scope) ?? inherited;

        OrderedDictionary<string, DataNode> members = inherited is { Kind: DataKind.Object } ? Open(inherited) : [];
        foreach ((string name, DataNode value) in written.Members.Where(member => !Directives.Contains(member.Name)))
        {
            string key = scope.Parameters.Substitute(name, value.Place);
            if (value.Kind == DataKind.Object && value[Each] is { } each)
                SetFamily(members, key, value, each, scope);
            else
                Set(members, key, value, scope);
        }
        return Close(members, written.Place);
    }

    private void SetFamily(
        OrderedDictionary<string, DataNode> members, string pattern, DataNode written, DataNode each, Scope scope)
    {
        // The "each" of a nested object is expanded first, so a count or list may come from a
        // parameter. A count of 3 under "/Star@" sets "/Star1", "/Star2" and "/Star3"; zero or
        // less sets nothing.
        foreach ((DataNode key, DataNode? values) in MembersOf(Apply(null, each, scope)))
        {
            Parameters parameters = scope.Parameters.With(Parameters.MemberKey, key);
            foreach ((string name, DataNode value) in values?.Members ?? [])
                parameters = parameters.With(name, value);
            // Every member lays down the same written object, whose "each" ApplyObject skips as a
            // directive. Set judges its "if" with the member's own parameters, so single members
            // can drop out.
            Set(members, NameOf(pattern, key, each), written, scope with { Parameters = parameters });
        }
    }

    private void Set(OrderedDictionary<string, DataNode> members, string key, DataNode written, Scope scope)
    {
        if (!IsWanted(written, scope))
            return;
        // A path goes down one child at a time: "/Board/Top/Label" opens "/Board", then "/Top"
        // within it, and sets "/Label" there. Open makes a copy, so each level has to be closed
        // and stored again on the way back.
        if (key.StartsWith('/') && key.IndexOf('/', 1) is > 0 and int slash)
        {
            DataNode child = members.GetValueOrDefault(key[..slash])
                ?? throw written.Error($"there is no child \"{key[..slash]}\" to go through");
            OrderedDictionary<string, DataNode> inner = Open(child);
            Set(inner, key[slash..], written, scope);
            members[key[..slash]] = Close(inner, child.Place);
            return;
        }

        DataNode value = Apply(members.GetValueOrDefault(key), written, scope);
        // Null removes an inherited member. With nothing to remove, the null itself is kept as the
        // value.
        if (value.Kind != DataKind.Null || !members.Remove(key))
            members[key] = value;
    }

    private static OrderedDictionary<string, DataNode> Open(DataNode node) =>
        new(node.Members.Select(member => KeyValuePair.Create(member.Name, member.Value)));

    private static DataNode Close(OrderedDictionary<string, DataNode> members, Place place) =>
        DataNode.Of(members.Select(member => (member.Key, member.Value)), place);

    /// <summary>
    /// Only objects can carry an "if". Null and false drop the object; any other result keeps it,
    /// even 0 or an empty text.
    /// </summary>
    private bool IsWanted(DataNode written, Scope scope) =>
        written.Kind != DataKind.Object || written[If] is not { } condition
        || Apply(null, condition, scope) is not ({ Kind: DataKind.Null } or { Kind: DataKind.Boolean, Boolean: false });

    /// <summary>A base sees all the parameters of what extends it; an included document only those given.</summary>
    private DataNode? BaseOf(DataNode written, Scope scope)
    {
        if (written[Extends] is not null && written[Include] is { } both)
            throw both.Error($"give \"{Extends}\" or \"{Include}\", not both");
        if ((written[Extends] ?? written[Include]) is not { } reference)
            return written[With] is { } stray ? throw stray.Error($"\"{With}\" needs something to include") : null;

        Parameters given = written[Extends] is null ? Parameters.None : scope.Parameters;
        IReadOnlyList<(string Name, DataNode Value)> arguments = written[With]?.Members ?? [];
        // Arguments are worked out in the scope of the caller, so they can use its parameters but
        // not each other.
        foreach ((string name, DataNode value) in arguments)
            given = given.With(name, Apply(null, value, scope));

        Source source = Find(Apply(null, reference, scope), scope);
        DataNode expanded = Expand(source, given, scope.Chain);
        // This has to wait until the source is expanded, since only then is it known which
        // arguments were used; a misspelled name is caught here.
        foreach ((string name, DataNode value) in arguments.Where(argument => !given.WasUsed(argument.Name)))
            throw value.Error($"{source.Name} has no parameter \"{name}\"");
        return expanded;
    }

    /// <summary>Beside the document that names it, or else by its whole name.</summary>
    private Source Find(DataNode name, Scope scope)
    {
        string folder = Path.GetDirectoryName(scope.Chain[^1].Name)!;
        Source source = mByName.GetValueOrDefault($"{folder}/{name.Text}") ?? mByName.GetValueOrDefault(name.Text)
            ?? throw name.Error($"there is no \"{name}\" to build on");
        // The chain holds only the sources now being expanded, so a document may be included many
        // times side by side, but not from within itself.
        return scope.Chain.Contains(source) ? throw name.Error($"\"{name}\" builds on itself") : source;
    }

    /// <summary>A file, or one member of the family that it yields.</summary>
    private sealed record Source(string Name, SourceFile File, DataNode Root, DataNode? Key, DataNode? Values);

    /// <param name="Chain">The documents being expanded, the innermost last.</param>
    private sealed record Scope(Parameters Parameters, ImmutableList<Source> Chain);
}

using System.Globalization;

namespace Grelvo.Platform.Engine;

/// <summary>
/// An immutable JSON value that knows where it was written. Asking it for the wrong kind of value throws a
/// <see cref="ContentException"/> with that place.
/// </summary>
public sealed class DataNode
{
    private readonly object? mValue;

    private DataNode(DataKind kind, object? value, Place place)
    {
        Kind = kind;
        mValue = value;
        Place = place;
    }

    public DataKind Kind { get; }

    public Place Place { get; }

    public bool Boolean => Get<bool>(DataKind.Boolean);

    public double Number => Get<double>(DataKind.Number);

    public float Float => (float)Number;

    public int Integer => Number is >= int.MinValue and <= int.MaxValue && double.IsInteger(Number)
        ? (int)Number
        : throw Error($"expected a whole number, found {this}");

    public string Text => Get<string>(DataKind.Text);

    public IReadOnlyList<DataNode> Items => Get<DataNode[]>(DataKind.List);

    /// <summary>The items of a list; any other value counts as a list of one.</summary>
    public IReadOnlyList<DataNode> OneOrMany => Kind == DataKind.List ? Items : [this];

    /// <summary>In the order written.</summary>
    public IReadOnlyList<(string Name, DataNode Value)> Members => Get<(string, DataNode)[]>(DataKind.Object);

    /// <summary>The member of that name, or null.</summary>
    public DataNode? this[string name]
    {
        get
        {
            foreach ((string key, DataNode value) in Get<(string, DataNode)[]>(DataKind.Object))
            {
                if (key == name)
                    return value;
            }
            return null;
        }
    }

    public static DataNode Null(Place place) => new(DataKind.Null, null, place);

    public static DataNode Of(bool value, Place place) => new(DataKind.Boolean, value, place);

    public static DataNode Of(double value, Place place) => new(DataKind.Number, value, place);

    public static DataNode Of(string value, Place place) => new(DataKind.Text, value, place);

    public static DataNode Of(IEnumerable<DataNode> items, Place place) => new(DataKind.List, items.ToArray(), place);

    public static DataNode Of(IEnumerable<(string Name, DataNode Value)> members, Place place) =>
        new(DataKind.Object, members.ToArray(), place);

    public DataNode Required(string name) => this[name] ?? throw Error($"\"{name}\" is missing");

    /// <summary>Refuses members other than those named, so that a misspelt one is not silently ignored.</summary>
    public DataNode AllowOnly(params string[] names)
    {
        foreach ((string name, DataNode value) in Members)
        {
            if (!names.Contains(name))
                throw value.Error($"unknown \"{name}\"; expected one of {string.Join(", ", names)}");
        }
        return this;
    }

    public ContentException Error(string problem) => new(Place, problem);

    /// <summary>A text without its quotes, a number or a truth value as written, and otherwise the kind.</summary>
    public override string ToString() => mValue switch
    {
        string text => text,
        double number => number.ToString(CultureInfo.InvariantCulture),
        bool truth => truth ? "true" : "false",
        _ => Describe(Kind),
    };

    private static string Describe(DataKind kind) => kind switch
    {
        DataKind.Boolean => "true or false",
        DataKind.Number => "a number",
        DataKind.Text => "a text",
        DataKind.List => "a list",
        DataKind.Object => "an object",
        _ => "null",
    };

    private T Get<T>(DataKind kind) => Kind == kind
        ? (T)mValue!
        : throw Error($"expected {Describe(kind)}, found {(Kind == DataKind.Text ? $"\"{this}\"" : this)}");
}

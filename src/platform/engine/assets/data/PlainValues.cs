/*
 * Converts data nodes into simple values, either through a reader for a known type or through
 * Read, which picks the conversion from a Type and returns null for a type it does not handle.
 * Vectors and curve keys share ReadNumbers, which checks how many numbers there are. Values that
 * do not fit are reported as content errors at the node's place.
 */
using System.Globalization;

namespace Grelvo.Platform.Engine;

/// <summary>Reads the values that refer to nothing else: numbers, texts, enums, vectors, colours and curves.</summary>
public static class PlainValues
{
    /// <summary>
    /// A single number fills both parts: 3 gives (3, 3).
    /// </summary>
    public static Vector2 ReadVector2(DataNode node) => new(ReadNumbers(node, 2));

    /// <summary>The third number may be left out.</summary>
    public static Vector3 ReadVector3(DataNode node, float defaultZ = 0) =>
        node is { Kind: DataKind.List, Items.Count: 2 } ? new(ReadVector2(node), defaultZ) : new(ReadNumbers(node, 3));

    /// <summary>
    /// A node that is not a text throws at node.Text. Read comes here for texts alone and returns
    /// null for a colour in any other form.
    /// </summary>
    public static Color ReadColor(DataNode node) => Color.TryParse(node.Text, out Color color)
        ? color
        : throw node.Error($"expected a colour such as \"#rrggbb\" or \"#rrggbbaa\", found \"{node}\"");

    public static T ReadEnum<T>(DataNode node) where T : struct, Enum => (T)ReadEnum(node, typeof(T));

    /// <summary>A constant, or keys of [time, value] joined by straight lines or [time, value, in, out].</summary>
    public static Curve ReadCurve(DataNode node)
    {
        // A constant is a single key at time 0.
        if (node.Kind == DataKind.Number)
            return new Curve(new CurveKey(0, node.Float));

        // A key that does not have two numbers must have four, so one with three is reported as
        // "expected 4 numbers, found 3".
        float[][] keys = [.. node.Items.Select(key => ReadNumbers(key, key.Items.Count == 2 ? 2 : 4))];
        var curveKeys = new CurveKey[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float[] key = keys[i];
            // A short key takes the slope of the line before it as its third number and that of
            // the line after it as its fourth. With keys [0, 0], [2, 4] and [3, 4], the middle one
            // gets (4 - 0) / (2 - 0) = 2 and (4 - 4) / (3 - 2) = 0.
            curveKeys[i] = key.Length == 2
                ? new CurveKey(key[0], key[1], Slope(i - 1), Slope(i))
                : new CurveKey(key[0], key[1], key[2], key[3]);
        }
        return new Curve(curveKeys);

        // The slope from key "from" to the next one; before the first key and after the last there
        // is no line, which counts as 0.
        float Slope(int from) => from < 0 || from + 1 == keys.Length
            ? 0
            : (keys[from + 1][1] - keys[from][1]) / (keys[from + 1][0] - keys[from][0]);
    }

    /// <summary>Null when the type is not one of the plain ones.</summary>
    internal static object? Read(DataNode node, Type type) => Type.GetTypeCode(type) switch
    {
        _ when type.IsEnum => ReadEnum(node, type),
        TypeCode.Boolean => node.Boolean,
        TypeCode.String => node.Kind == DataKind.Number ? node.ToString() : node.Text,
        TypeCode.Char => node.Text is [char single] ? single : throw node.Error("expected one character"),
        TypeCode.Single => node.Float,
        TypeCode.Double => node.Number,
        >= TypeCode.SByte and <= TypeCode.UInt64 => ReadWhole(node, type),
        _ when type == typeof(Vector2) => ReadVector2(node),
        _ when type == typeof(Vector3) => ReadVector3(node),
        _ when type == typeof(Vector4) => new Vector4(ReadNumbers(node, 4)),
        _ when type == typeof(Color) && node.Kind == DataKind.Text => ReadColor(node),
        _ when type == typeof(Curve) => ReadCurve(node),
        _ => null,
    };

    /// <summary>One number stands for all of them.</summary>
    private static float[] ReadNumbers(DataNode node, int count) =>
        node.Kind == DataKind.Number ? [.. Enumerable.Repeat(node.Float, count)]
        : node.Items.Count == count ? [.. node.Items.Select(item => item.Float)]
        : throw node.Error($"expected {count} numbers, found {node.Items.Count}");

    /// <summary>
    /// Uses ToString, not Text, so that a number is accepted too; Enum.TryParse takes it as the
    /// underlying value. Names match in any case.
    /// </summary>
    private static object ReadEnum(DataNode node, Type type) =>
        Enum.TryParse(type, node.ToString(), ignoreCase: true, out object? value)
            ? value
            : throw node.Error($"{type.Name} has no \"{node}\"; it has {string.Join(", ", Enum.GetNames(type))}");

    private static object ReadWhole(DataNode node, Type type)
    {
        // Checked first because Convert would round a fraction silently: 2.5 would become 2.
        if (!double.IsInteger(node.Number))
            throw node.Error($"expected a whole number, found {node}");
        try
        {
            // Gives a boxed value of exactly the type asked for, and throws when it does not fit,
            // as 300 does not fit a byte.
            return Convert.ChangeType(node.Number, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw node.Error($"{node} is out of range");
        }
    }
}

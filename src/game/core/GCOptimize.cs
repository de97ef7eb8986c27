using System.Globalization;

namespace Grelvo.Core;

/// <summary>Look-ups and conversions for hot paths, which allocate nothing but a result that is new.</summary>
public static class GCOptimize
{
    private const int LongestNumber = 20;

    private static readonly string[] numberCache =
        [.. Enumerable.Range(0, 101).Select(number => number.ToString(CultureInfo.InvariantCulture))];

    public static Component? X_GetComponent(this Scenelet scenelet, Type kind) => scenelet.Get(kind);

    public static Component? X_GetComponent(this Component component, Type kind) => component.Scenelet.Get(kind);

    public static T? X_GetComponent<T>(this Scenelet scenelet) where T : class => scenelet.Get<T>();

    public static T? X_GetComponent<T>(this Component component) where T : class => component.Scenelet.Get<T>();

    /// <summary>The first of the listed components that is a <typeparamref name="T"/>.</summary>
    public static T? X_GetComponent<T>(this List<Component> components) where T : class
    {
        foreach (Component component in components)
        {
            if (component is T match)
                return match;
        }
        return null;
    }

    /// <summary>The default value for a missing key.</summary>
    public static TValue? X_TryGetValue<TKey, TValue>(this Dictionary<TKey, TValue> map, TKey key)
        where TKey : notnull => map.TryGetValue(key, out TValue? value) ? value : default;

    /// <summary>0 for a missing key; a text that is no integer throws.</summary>
    public static int X_TryGetInt<TKey>(this Dictionary<TKey, string> map, TKey key) where TKey : notnull =>
        map.TryGetValue(key, out string? text) ? int.Parse(text, CultureInfo.InvariantCulture) : 0;

    public static string X_SByteToString(this sbyte value) => X_LongToString(value);

    public static string X_ByteToString(this byte value) => X_LongToString(value);

    public static string X_ShortToString(this short value) => X_LongToString(value);

    public static string X_UShortToString(this ushort value) => X_LongToString(value);

    public static string X_IntToString(this int value) => X_LongToString(value);

    /// <summary>The decimal text; those of 0 to 100 are cached.</summary>
    public static string X_LongToString(this long value)
    {
        if ((ulong)value < (ulong)numberCache.Length)
            return numberCache[value];
        Span<char> numberBuffer = stackalloc char[LongestNumber];
        value.TryFormat(numberBuffer, out int length, provider: CultureInfo.InvariantCulture);
        return new string(numberBuffer[..length]);
    }

    /// <summary>Whether a text is the start of one text followed by the start of another.</summary>
    public static bool StringCompare(string? source, string? target, int count, string? extra, int extraCount)
    {
        if (string.IsNullOrEmpty(source))
            return count + extraCount == 0;
        if (source.Length != count + extraCount || count <= 0 || extraCount < 0)
            return false;
        return target.AsSpan().StartsWith(source.AsSpan(0, count)) && extra.AsSpan().StartsWith(source.AsSpan(count));
    }
}

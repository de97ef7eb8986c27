namespace Grelvo.Core;

/// <summary>Look-ups that answer a missing key with the default value.</summary>
public static class ShortcutExtensionsDict10
{
    public static TValue? TryGetValue<TKey, TValue>(this Dictionary<TKey, TValue> map, TKey key) where TKey : notnull =>
        map.X_TryGetValue(key);

    public static object? TryGetValue(this Hashtable table, object key) => table[key];
}

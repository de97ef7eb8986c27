using System.Collections.Specialized;

namespace Grelvo.Core;

/// <summary>A map for a handful of entries, which answers a missing key with the default value.</summary>
public sealed class SafeDictionary<TKey, TValue> where TKey : notnull
{
    private readonly ListDictionary mInnerDictionary = [];

    public TValue? this[TKey key]
    {
        get => mInnerDictionary[key] is { } value ? (TValue)value : default;
        set => mInnerDictionary[key] = value;
    }
}

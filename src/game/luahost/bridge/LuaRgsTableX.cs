using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaHost;

/// <summary>A view of one Lua table. Access is raw, and every operation leaves the stack as it found it.</summary>
/// <param name="reference">A registry reference, which the view takes over.</param>
public sealed class LuaRgsTableX(int reference)
    : LuaBase(reference, LuaRuntimeMgr.Instance.lua), IEnumerable<KeyValuePair<string?, object?>>
{
    /// <summary>A view of a new, empty table.</summary>
    public LuaRgsTableX() : this(NewTable(0))
    {
    }

    /// <summary>The number of pairs.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            ForEachPair(() => count++);
            return count;
        }
    }

    /// <summary>A snapshot of all pairs, or null once disposed.</summary>
    public Dictionary<object, object?>? View => Reference == 0 ? null : ToDictionary<object, object>();

    private static LuaStack Stack => LuaToAddonMgr.m_L;

    public object? this[object key]
    {
        get => GetValue(key);
        set => Add(key, value);
    }

    /// <summary>A new table with the items at the keys 1 to n.</summary>
    public static LuaRgsTableX Create<T>(IEnumerable<T> items)
    {
        var table = new LuaRgsTableX(NewTable(items.TryGetNonEnumeratedCount(out int count) ? count : 0));
        using GuardStack guard = table.MakeGuard();
        int key = 0;
        foreach (T item in items)
        {
            Put(item);
            Stack.RawSetItem(-2, ++key);
        }
        return table;
    }

    public void Push() => push(Stack);

    /// <summary>Pushes the table until the guard is disposed.</summary>
    public GuardStack MakeGuard()
    {
        if (Reference <= 0)
            throw new InvalidOperationException("[LuaRgsTableX] null data");
        GuardStack guard = Stack.Guard();
        Push();
        if (IsTable(-1))
            return guard;
        Stack.Pop();
        throw new InvalidOperationException("[LuaRgsTableX] bad table type");
    }

    /// <summary>The value under the key; an absent one reads as nil does.</summary>
    public TValue? GetValue<TKey, TValue>(TKey key)
    {
        using GuardStack guard = PushValue(key);
        return Get<TValue>(-1);
    }

    /// <inheritdoc cref="GetValue{TKey, TValue}"/>
    public TValue? GetValue<TValue>(object key) => GetValue<object, TValue>(key);

    /// <summary>Null for an absent key, and for a nested table.</summary>
    public object? GetValue(object key) => GetValue<object, object>(key);

    /// <summary>A nested table is present, but reads as null.</summary>
    public bool TryGetValue(object key, out object? value)
    {
        using GuardStack guard = PushValue(key);
        value = GetVarObject(-1);
        return !IsNil(-1);
    }

    public bool ContainsKey<TKey>(TKey key)
    {
        using GuardStack guard = PushValue(key);
        return !IsNil(-1);
    }

    /// <summary>Sets the key, or removes it for a null value.</summary>
    public void Add<TKey, TValue>(TKey key, TValue value)
    {
        using GuardStack guard = MakeGuard();
        Put(key, value);
        Stack.RawSet(-3);
    }

    /// <summary>A snapshot, without the pairs whose key reads as null.</summary>
    public Dictionary<TKey, TValue?> ToDictionary<TKey, TValue>() where TKey : notnull
    {
        Dictionary<TKey, TValue?> pairs = [];
        ForEachPair(() =>
        {
            if (Get<TKey>(-2) is { } key)
                pairs[key] = Get<TValue>(-1);
        });
        return pairs;
    }

    /// <summary>A snapshot, in Lua's traversal order.</summary>
    public List<KeyValuePair<TKey?, TValue?>> ToList<TKey, TValue>()
    {
        List<KeyValuePair<TKey?, TValue?>> pairs = new(10);
        ForEachPair(() => pairs.Add(new(Get<TKey>(-2), Get<TValue>(-1))));
        return pairs;
    }

    public IEnumerator<KeyValuePair<string?, object?>> GetEnumerator() => ToList<string, object>().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ToList<object, object>().GetEnumerator();

    private static int NewTable(int items)
    {
        Stack.NewTable(items);
        return Stack.PopRef();
    }

    private GuardStack PushValue<TKey>(TKey key)
    {
        GuardStack guard = MakeGuard();
        Put(key);
        Stack.RawGet(-2);
        return guard;
    }

    /// <summary>Visits each pair while its key and value are the top two values.</summary>
    private void ForEachPair(Action visit)
    {
        using GuardStack guard = MakeGuard();
        for (Stack.PushNil(); Stack.Next(-2); Stack.Pop())
            visit();
    }
}

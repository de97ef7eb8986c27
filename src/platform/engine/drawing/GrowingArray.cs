using System.Runtime.CompilerServices;

namespace Grelvo.Platform.Engine;

/// <summary>Storage that is refilled every frame: it hands out spans and never gives memory back.</summary>
internal sealed class GrowingArray<T>
{
    private T[] mItems = [];

    public int Count { get; private set; }

    public Span<T> Items => mItems.AsSpan(0, Count);

    public ref T this[int index] => ref mItems[index];

    /// <summary>Room for more items at the end, holding stale values.</summary>
    public Span<T> Append(int count)
    {
        if (Count + count > mItems.Length)
            Array.Resize(ref mItems, Math.Max(Count + count, mItems.Length * 2));
        Count += count;
        return mItems.AsSpan(Count - count, count);
    }

    public void Add(in T item) => Append(1)[0] = item;

    public void Truncate(int count)
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
            Items[count..].Clear();
        Count = count;
    }

    public void Clear() => Truncate(0);
}

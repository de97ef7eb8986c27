namespace Grelvo.Core;

/// <summary>
/// One owner's free list of reusable objects, last in, first out. Objects come back as they were put.
/// </summary>
public sealed class CacheList<T>(int capacity) where T : new()
{
    private readonly Stack<T> mCacheItems = new(capacity);

    public T Get() => mCacheItems.TryPop(out T? item) ? item : new T();

    public void Put(T item) => mCacheItems.Push(item);

    /// <summary>Takes over all the objects and empties their list.</summary>
    public void Put(List<T> items)
    {
        foreach (T item in items)
            Put(item);
        items.Clear();
    }

    public void Clear() => mCacheItems.Clear();
}

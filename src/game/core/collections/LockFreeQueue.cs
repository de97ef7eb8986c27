namespace Grelvo.Core;

/// <summary>A bounded queue between exactly one producing thread and one consuming thread.</summary>
public sealed class LockFreeQueue<T>(int count = 64)
{
    private readonly T[] items = new T[Math.Max(count, 1)];

    // How many items were ever taken and ever put; each is written by one side only.
    private long head;
    private long tail;

    public int Count => (int)(Volatile.Read(ref tail) - Volatile.Read(ref head));

    public bool IsEmpty() => Count == 0;

    public bool IsFull() => Count >= items.Length;

    /// <summary>Waits while the queue is full.</summary>
    public void Enqueue(T item)
    {
        while (IsFull())
            Thread.Sleep(1);
        items[tail % items.Length] = item;
        Volatile.Write(ref tail, tail + 1);
    }

    /// <summary>The default value when the queue is empty.</summary>
    public T? Dequeue()
    {
        if (IsEmpty())
            return default;
        T item = items[head % items.Length];
        Volatile.Write(ref head, head + 1);
        return item;
    }

    /// <summary>Only while neither side is at work.</summary>
    public void Clear() => head = tail = 0;
}

using System.Runtime.CompilerServices;

namespace Grelvo.Core;

/// <summary>
/// A growable list whose objects and arrays come from pools, for the main thread.
/// Pair every <see cref="GetList"/> with one <see cref="PutList"/>. Slots from <see cref="size"/> on are empty.
/// </summary>
public sealed class SharedList<T>
{
    public const int BufferMiniSize = 8;

    private static readonly BufferInfo[] bufferInfos =
        [new(4, 100), new(8, 100), new(16, 100), new(32, 50), new(64, 50), new(128, 20), new(256, 10)];

    private static readonly Stack<SharedList<T>> lists = new(100);

    /// <summary>
    /// Null until the first element comes and again after <see cref="Clear"/>: mind <see cref="size"/>.
    /// </summary>
    public T[] buffer = null!;

    public int size;

    /// <summary>Greater than 0 when the first element belongs after the second.</summary>
    public delegate int CompareFunc(T left, T right);

    public int Count => size;

    /// <summary>The default value for an index outside the list.</summary>
    public T this[int index] => (uint)index < (uint)size ? buffer[index] : default!;

    public static SharedList<T> GetList() => lists.TryPop(out SharedList<T>? list) ? list : new SharedList<T>();

    public static void PutList(SharedList<T> list)
    {
        list.Clear();
        lists.Push(list);
    }

    /// <summary>The elements, until the list next changes.</summary>
    public Span<T> AsSpan() => buffer.AsSpan(0, size);

    /// <summary>For loops that do not change the list.</summary>
    public Span<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    public void Add(T item)
    {
        if (buffer == null || size == buffer.Length)
            AllocateMore();
        buffer![size++] = item;
    }

    /// <summary>An index outside 0 to <see cref="size"/> is ignored.</summary>
    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)size)
            return;
        Add(item);
        Array.Copy(buffer, index, buffer, index + 1, size - 1 - index);
        buffer[index] = item;
    }

    /// <summary>An index outside the list is ignored.</summary>
    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)size)
            return;
        size--;
        Array.Copy(buffer, index + 1, buffer, index, size - index);
        buffer[size] = default!;
    }

    public bool Remove(T item)
    {
        int index = IndexOf(item);
        RemoveAt(index);
        return index >= 0;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>Empties the list and gives its array back to the pool.</summary>
    public void Clear()
    {
        PutBuffer(buffer, size);
        buffer = null!;
        size = 0;
    }

    /// <summary>Stable, and compares neighbours only, the left one first.</summary>
    public void Sort(CompareFunc compare)
    {
        int start = 0;
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = start; i < size - 1; i++)
            {
                if (compare(buffer[i], buffer[i + 1]) > 0)
                {
                    (buffer[i], buffer[i + 1]) = (buffer[i + 1], buffer[i]);
                    changed = true;
                }
                else if (!changed)
                {
                    start = Math.Max(i - 1, 0);
                }
            }
        }
    }

    private int IndexOf(T item) => buffer == null ? -1 : Array.IndexOf(buffer, item, 0, size);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AllocateMore()
    {
        T[] larger = GetBuffer(Math.Max(2 * size, BufferMiniSize));
        AsSpan().CopyTo(larger);
        PutBuffer(buffer, size);
        buffer = larger;
    }

    private static T[] GetBuffer(int length)
    {
        foreach (BufferInfo info in bufferInfos)
        {
            if (info.bufferSize >= length)
                return info.buffers.TryPop(out T[]? array) ? array : new T[info.bufferSize];
        }
        return new T[length];
    }

    private static void PutBuffer(T[]? array, int count)
    {
        if (array == null)
            return;
        Array.Clear(array, 0, count);
        foreach (BufferInfo info in bufferInfos)
        {
            if (info.bufferSize == array.Length)
                info.buffers.Push(array);
        }
    }

    /// <summary>The free arrays of one length.</summary>
    private sealed class BufferInfo(int length, int capacity)
    {
        public readonly int bufferSize = length;
        public readonly Stack<T[]> buffers = new(capacity);
    }
}

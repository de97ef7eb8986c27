namespace Grelvo.Core;

/// <summary>A list of plain values in native memory, which it frees when cleared or collected.</summary>
public abstract unsafe class RawListBase<T> where T : unmanaged
{
    private RawDataList info;

    ~RawListBase() => info.Clear();

    public static int valueSize => sizeof(T);

    public int size => info.size;

    public int capacity => info.capacity;

    /// <summary>Outside the list, reading gives all zeros and writing is ignored.</summary>
    public T this[int index]
    {
        get
        {
            T value = (uint)index < (uint)size ? Elements[index] : default;
            GC.KeepAlive(this);
            return value;
        }
        set
        {
            if ((uint)index < (uint)size)
                Elements[index] = value;
            GC.KeepAlive(this);
        }
    }

    // The finalizer may run as soon as the list is no longer named, so each use is followed by a KeepAlive.
    private Span<T> Elements => new(info.data, size);

    /// <inheritdoc cref="RawDataList.Reset(int, int)"/>
    public void Reset(int count) => info.Reset(count, valueSize);

    public void Reset(RawListBase<T> other)
    {
        Reset(other.Elements);
        GC.KeepAlive(other);
    }

    public void Reset(ReadOnlySpan<T> values)
    {
        Reset(values.Length);
        values.CopyTo(Elements);
        GC.KeepAlive(this);
    }

    public void Add(T value)
    {
        *(T*)info.Add(valueSize) = value;
        GC.KeepAlive(this);
    }

    public void Clear() => info.Clear();
}

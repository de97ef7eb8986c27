namespace Grelvo.Core;

/// <summary>A growable native array, embedded in its owner, who passes the width of an element to every call.</summary>
public unsafe struct RawDataList
{
    private const int SmallestGrowth = 32;

    public byte* data { get; private set; }

    public int size { get; private set; }

    public int capacity { get; private set; }

    /// <summary>
    /// Makes the list this long. The bytes stay, unless the block has to grow: then none is initialised.
    /// </summary>
    public void Reset(int count, int valueSize)
    {
        if (count > capacity)
            Reallocate(count, valueSize, kept: 0);
        size = Math.Max(count, 0);
    }

    /// <summary>Makes the list a copy of another.</summary>
    public void Reset(in RawDataList source, int valueSize)
    {
        Reset(source.size, valueSize);
        Buffer.MemoryCopy(source.data, data, size * valueSize, size * valueSize);
    }

    /// <summary>The address of a new last element, not initialised.</summary>
    public void* Add(int valueSize)
    {
        if (size == capacity)
            Reallocate(Math.Max(2 * size, SmallestGrowth), valueSize, kept: size);
        return data + size++ * valueSize;
    }

    /// <summary>Frees the block.</summary>
    public void Clear()
    {
        NativeMemory.Free(data);
        this = default;
    }

    private void Reallocate(int count, int valueSize, int kept)
    {
        var block = (byte*)NativeMemory.Alloc(checked(count * valueSize), NativeMemoryType.RawList);
        Buffer.MemoryCopy(data, block, count * valueSize, kept * valueSize);
        NativeMemory.Free(data);
        data = block;
        capacity = count;
    }
}

using Heap = System.Runtime.InteropServices.NativeMemory;

namespace Grelvo.Core;

/// <summary>Memory outside the collected heap, with running totals by use. For any thread.</summary>
public static unsafe class NativeMemory
{
    public const int cInfo = (int)NativeMemoryType.Count;

    private static readonly Info[] sByKind = new Info[cInfo];
    private static Info sTotal;

    public static Info allocTotalInfo => sTotal;

    /// <summary>The totals of one kind of use.</summary>
    public static Info InfoOf(NativeMemoryType kind) => sByKind[(int)kind];

    /// <summary>The bytes are not initialised. Whoever asks for a block frees it, once.</summary>
    public static void* Alloc(int c, NativeMemoryType nMemType)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(c);
        int size = checked(c + sizeof(Header));
        var header = (Header*)Heap.Alloc((nuint)size);
        *header = new Header(size, (int)nMemType);
        Charge(*header, +1);
        return header + 1;
    }

    public static void* AllocZero(int c, NativeMemoryType t)
    {
        void* block = Alloc(c, t);
        FillZero(block, c);
        return block;
    }

    public static void FillZero(void* p, int c) => new Span<byte>(p, c).Clear();

    /// <summary>Null is ignored.</summary>
    public static void Free(void* p)
    {
        if (p == null)
            return;
        Header* header = (Header*)p - 1;
        Charge(*header, -1);
        Heap.Free(header);
    }

    public static void Free(nint p) => Free((void*)p);

    private static void Charge(Header block, int sign)
    {
        Charge(ref sTotal, block, sign);
        if ((uint)block.Kind < cInfo)
            Charge(ref sByKind[block.Kind], block, sign);
    }

    private static void Charge(ref Info totals, Header block, int sign)
    {
        Interlocked.Add(ref totals.size, sign * block.Size);
        Interlocked.Add(ref totals.count, sign);
    }

    /// <summary>The live blocks: their bytes, headers included, and their number.</summary>
    public record struct Info
    {
        public int size;
        public int count;
    }

    private readonly record struct Header(int Size, int Kind);
}

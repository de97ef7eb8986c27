using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>A native arena: blocks are cut from chunks, and all are freed together.</summary>
public sealed unsafe class MBTinyHeap : IDisposable
{
    private const int DefaultChunkSize = 16000;
    private const int SmallestChunkSize = 4000;
    private const int HeaderSize = 16;
    private const int Alignment = 8;

    private Chunk* mChunk;
    private byte* mPos;
    private byte* mEnd;

    /// <summary>The size of the chunks that small blocks share.</summary>
    public int chunkSize
    {
        get;
        set => field = Align(Math.Max(value, SmallestChunkSize));
    } = DefaultChunkSize;

    /// <summary>The bytes taken so far, chunk headers included.</summary>
    public int memorySize { get; private set; }

    public void* Allocate(int size)
    {
        size = Align(size);
        if (size > mEnd - mPos)
        {
            // A large block would leave much of a shared chunk unused.
            if (size > chunkSize / 2)
                return AllocateChunk(size);
            mPos = (byte*)AllocateChunk(chunkSize);
            mEnd = mPos + chunkSize;
        }
        mPos += size;
        return mPos - size;
    }

    /// <summary>A block in a chunk of its own.</summary>
    public void* AllocateChunk(int size)
    {
        var chunk = (Chunk*)NativeMemory.Alloc(size + HeaderSize, NativeMemoryType.ChunkHeap);
        *chunk = new Chunk { Next = mChunk, Size = size };
        mChunk = chunk;
        memorySize += size + HeaderSize;
        return (byte*)chunk + HeaderSize;
    }

    /// <summary>Frees everything; the heap can be used again.</summary>
    public void Clear()
    {
        while (mChunk != null)
        {
            Chunk* freed = mChunk;
            mChunk = freed->Next;
            memorySize -= freed->Size + HeaderSize;
            NativeMemory.Free(freed);
        }
        mPos = mEnd = null;
    }

    public void Dispose() => Clear();

    private static int Align(int size) => (size + Alignment - 1) / Alignment * Alignment;

    private struct Chunk
    {
        public Chunk* Next;
        public int Size;
    }
}

namespace Grelvo.Core;

/// <summary>The use that a native block is charged to.</summary>
public enum NativeMemoryType : byte
{
    None,
    ChunkHeap,
    RawList,
    RawArray,
    Stream,
    AssetBundle,
    StringMerge,

    /// <summary>The number of kinds; not a kind itself.</summary>
    Count,
}

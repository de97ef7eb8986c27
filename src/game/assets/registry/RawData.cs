using System.Runtime.InteropServices;
using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>The bytes of a loaded file, in an array or still in the package library's buffer.</summary>
/// <remarks>Copies of this value share the buffer: dispose exactly one of them, and read none after that.</remarks>
public unsafe struct RawData : IDisposable
{
    public static readonly byte[] BytesEmpty = [];

    private GCHandle handle;

    /// <summary>Wraps an array; null stands for a failed load.</summary>
    public RawData(byte[]? array) => (data, byteCount) = (array, array?.Length ?? -1);

    /// <summary>Takes over a buffer of the package library; a negative size stands for a failed load.</summary>
    public RawData(nint buffer, int size) => (raw, byteCount) = size >= 0 ? (buffer, size) : (0, -1);

    public static RawData Failed => new(null);

    /// <summary>The array, or the copy that <see cref="bytes"/> has made of the buffer.</summary>
    public byte[]? data { readonly get; private set; }

    public nint raw { readonly get; private set; }

    /// <summary>-1 for a failed load.</summary>
    public int byteCount { get; }

    public readonly bool valid => byteCount >= 0;

    /// <summary>The bytes where they lie, without a copy.</summary>
    public readonly ReadOnlySpan<byte> Span => raw != 0 ? new ReadOnlySpan<byte>((byte*)raw, byteCount) : data;

    /// <summary>The bytes as an array, copied from a buffer once; null for a failed load.</summary>
    public byte[]? bytes => data ??= byteCount == 0 ? BytesEmpty : raw != 0 ? Span.ToArray() : null;

    /// <summary>The bytes decoded from UTF-8; null for a failed load.</summary>
    public readonly string? Text => valid ? UTF8.Utf8ToString(Span) : null;

    /// <summary>The address of the bytes. An array stays pinned until <see cref="Dispose"/>.</summary>
    public byte* bytep
    {
        get
        {
            if (raw != 0 || data is not { Length: > 0 })
                return (byte*)raw;
            if (!handle.IsAllocated)
                handle = GCHandle.Alloc(data, GCHandleType.Pinned);
            return (byte*)handle.AddrOfPinnedObject();
        }
    }

    /// <inheritdoc cref="bytep"/>
    public byte* dataAddr => bytep;

    public void Dispose()
    {
        if (handle.IsAllocated)
            handle.Free();
        if (raw != 0)
            PkgFunctions.destroyBuffer(raw);
        raw = 0;
    }
}

using System.Runtime.InteropServices;

namespace Grelvo.Platform.Engine;

/// <summary>The rows of a texture's device copy of one size, read on a worker into native memory.</summary>
internal sealed class PreparedCopy((int Width, int Height) size, Task<nint> rows) : IDisposable
{
    public (int Width, int Height) Size { get; } = size;

    /// <summary>Waits for the worker where it has not finished.</summary>
    public Task<nint> Rows { get; } = rows;

    public unsafe void Dispose() => NativeMemory.Free((void*)Rows.Result);
}

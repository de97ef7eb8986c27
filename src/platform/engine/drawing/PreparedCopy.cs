using System.Runtime.InteropServices;

namespace Grelvo.Platform.Engine;

/// <summary>
/// The rows of a texture's device copy of one size, read on a worker. They lie in pages of their own, which go back
/// to the system when freed: the C library's heap would keep what several threads had taken at once.
/// </summary>
internal sealed partial class PreparedCopy : IDisposable
{
    private const int ReadAndWrite = 0x3;
    private const int PrivateAndAnonymous = 0x22;

    private PreparedCopy((int Width, int Height) size, Task<nint> rows) => (Size, Rows) = (size, rows);

    public (int Width, int Height) Size { get; }

    /// <summary>Waits for the worker where it has not finished.</summary>
    public Task<nint> Rows { get; }

    private nuint Length => (nuint)(Size.Width * Size.Height * Texture.BytesPerPixel);

    /// <summary>Has <paramref name="read"/> fill the rows on a worker.</summary>
    public static PreparedCopy Start((int Width, int Height) size, Action<nint> read)
    {
        nuint length = (nuint)(size.Width * size.Height * Texture.BytesPerPixel);
        return new PreparedCopy(size, Task.Run(() =>
        {
            nint rows = mmap(0, length, ReadAndWrite, PrivateAndAnonymous, -1, 0);
            if (rows == -1)
                throw new OutOfMemoryException($"{length} bytes of rows cannot be had.");
            read(rows);
            return rows;
        }));
    }

    public void Dispose() => _ = munmap(Rows.Result, Length);

    [LibraryImport("libc")]
    private static partial nint mmap(nint address, nuint length, int protection, int flags, int file, nint offset);

    [LibraryImport("libc")]
    private static partial int munmap(nint address, nuint length);
}

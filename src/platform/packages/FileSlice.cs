using Grelvo.Platform.Services;
using Microsoft.Win32.SafeHandles;

namespace Grelvo.Platform.Packages;

/// <summary>A stretch of a file, read by position so that any number of threads can share it.</summary>
internal sealed class FileSlice : IDisposable
{
    private readonly SafeFileHandle mFile;

    private FileSlice(SafeFileHandle file, long start, long length)
    {
        mFile = file;
        Start = start;
        Length = length;
    }

    /// <summary>Where the stretch begins in its file.</summary>
    public long Start { get; }

    public long Length { get; }

    /// <summary>Null when the file cannot be opened or is too short. No length means the rest of the file.</summary>
    public static FileSlice? Open(string path, long start = 0, long? length = null)
    {
        SafeFileHandle? file = null;
        try
        {
            file = DataFile.OpenHandle(path, DataFile.AnySize);
            long rest = RandomAccess.GetLength(file) - start;
            if (start >= 0 && rest >= (length ?? 0))
                return new FileSlice(file, start, length ?? rest);
        }
        catch (Exception error) when (IsFileError(error))
        {
            // Callers report a missing file and a damaged one alike.
        }
        file?.Dispose();
        return null;
    }

    public static bool IsFileError(Exception error) => error
        is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
        or ObjectDisposedException;

    /// <summary>False unless the whole of <paramref name="into"/> was filled from inside the stretch.</summary>
    public bool TryRead(long position, Span<byte> into)
    {
        if (!Holds(position, into.Length))
            return false;
        try
        {
            while (!into.IsEmpty)
            {
                int count = RandomAccess.Read(mFile, into, Start + position);
                if (count == 0)
                    return false;
                position += count;
                into = into[count..];
            }
            return true;
        }
        catch (Exception error) when (IsFileError(error))
        {
            return false;
        }
    }

    /// <summary>Null when the bytes are not all there; nothing is allocated for a count that cannot be.</summary>
    public byte[]? Read(long position, int count)
    {
        if (!Holds(position, count))
            return null;
        byte[] bytes = GC.AllocateUninitializedArray<byte>(count);
        return TryRead(position, bytes) ? bytes : null;
    }

    public bool Holds(long position, int count) => position >= 0 && count >= 0 && position + count <= Length;

    /// <summary>The file's length and time now; a file that cannot be looked at gives a look that matches none.</summary>
    public Stamp Look()
    {
        try
        {
            // Of the file that is open, not of whatever bears its name now.
#pragma warning disable RS0030
            return new Stamp(RandomAccess.GetLength(mFile), File.GetLastWriteTimeUtc(mFile).Ticks);
#pragma warning restore RS0030
        }
        catch (Exception error) when (IsFileError(error))
        {
            return new Stamp(-1, Random.Shared.NextInt64());
        }
    }

    public void Dispose() => mFile.Dispose();

    /// <summary>How a file looked: its length and the time of its last write.</summary>
    public readonly record struct Stamp(long Length, long WrittenTicks);
}

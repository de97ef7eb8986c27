using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Grelvo.Platform.Services;

/// <summary>
/// Reads files that anyone may have put into the data folder. Only a regular file up to a given size is opened: a named
/// pipe would block the game's thread for good, and a sparse or endless file would fill its memory.
/// </summary>
public static partial class DataFile
{
    public const long KiB = 1024;
    public const long MiB = 1024 * KiB;

    /// <summary>For a file that is streamed or read in parts, never whole: only its kind is checked.</summary>
    public const long AnySize = long.MaxValue;

    // Read and write for all, less what the user's mask takes away: the same on every machine.
    private const int ReadableByAll = 0x1B6;

    private static ref readonly FileNumbers Sys => ref FileNumbers.Machine;

    /// <summary>Raised with the path of a file in the data folder that could not be written, from any thread.</summary>
    public static event Action<string>? WriteFailed;

    /// <summary>Opens a regular file of at most <paramref name="limit"/> bytes for reading.</summary>
    /// <exception cref="FileNotFoundException">When there is none.</exception>
    /// <exception cref="IOException">When it is something else, larger, or cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">When it may not be read.</exception>
    public static FileStream OpenRead(string path, long limit) =>
        new(OpenHandle(path, limit), FileAccess.Read, bufferSize: 0);

    /// <summary>The same as a handle, for reading at offsets.</summary>
    public static SafeFileHandle OpenHandle(string path, long limit)
    {
        var handle = new SafeFileHandle(Open(path, Sys.ReadOnly), ownsHandle: true);
        try
        {
            Span<byte> status = stackalloc byte[Sys.StatusSize];
            if (Stat(handle, "", Sys.EmptyPath, Sys.WantType | Sys.WantSize, status) != 0)
                throw ErrorOf(path, Marshal.GetLastPInvokeError());
            if ((BitConverter.ToUInt16(status[Sys.ModeOffset..]) & Sys.TypeBits) != Sys.RegularType)
                throw new IOException($"not a regular file: {path}");
            if (BitConverter.ToInt64(status[Sys.SizeOffset..]) > limit)
                throw new IOException($"larger than {limit} bytes: {path}");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a file that a download measures (<see cref="FileMode.OpenOrCreate"/>), replaces (<see cref="FileMode.Create"/>)
    /// or continues (<see cref="FileMode.Append"/>), making it when missing. Nothing here waits: a pipe, a socket or a
    /// folder in its place is refused, and so is a link, there or on the way, which could lead anywhere. A device is
    /// taken as it is, and says itself when it takes no more.
    /// </summary>
    /// <exception cref="IOException">When it is none of those, or cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">When it may not be opened.</exception>
    public static FileStream OpenDownload(string path, FileMode mode)
    {
        int flags = mode switch
        {
            FileMode.OpenOrCreate => Sys.ReadOnly | Sys.Create,
            FileMode.Create => Sys.WriteOnly | Sys.Create | Sys.Truncate,
            FileMode.Append => Sys.WriteOnly | Sys.Create,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a mode of a download"),
        };
        CheckWay(path, withLast: false);
        var handle = new SafeFileHandle(Open(path, flags | Sys.NoFollow), ownsHandle: true);
        try
        {
            int type = TypeOf(handle, path);
            if (type != Sys.RegularType && type != Sys.CharacterDevice && type != Sys.BlockDevice)
                throw new IOException($"not a file to download into: {path}");
            var file = new FileStream(handle, mode == FileMode.OpenOrCreate ? FileAccess.Read : FileAccess.Write, 0);
            if (mode == FileMode.Append)
                file.Seek(0, SeekOrigin.End);
            return file;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The bytes of a file, as <see cref="OpenRead"/> allows; a file that grows past the limit is refused.</summary>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        using FileStream file = OpenRead(path, limit);
        var bytes = new MemoryStream((int)Math.Min(file.Length, limit));
        var chunk = new byte[(int)Math.Min(Math.Max(limit, 1), 64 * KiB) + 1];
        int read;
        while ((read = file.Read(chunk)) > 0)
        {
            if (bytes.Length + read > limit)
                throw new IOException($"larger than {limit} bytes: {path}");
            bytes.Write(chunk, 0, read);
        }
        return bytes.ToArray();
    }

    /// <summary>The text of a file: a byte order mark decides the encoding, otherwise UTF-8.</summary>
    public static string ReadAllText(string path, long limit) => TextOf(ReadAllBytes(path, limit));

    /// <summary>Bytes read as text, as <see cref="ReadAllText"/> reads them.</summary>
    public static string TextOf(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, true);
        return reader.ReadToEnd();
    }

    /// <summary>For whoever writes into the data folder and has logged a failure: the player is to hear of it too.</summary>
    public static void ReportWriteFailure(string path) => WriteFailed?.Invoke(path);

    private static nint Open(string path, int flags)
    {
        // Opening a pipe for reading waits for a writer; non-blocking, it returns at once, and is then refused.
        int handle = OpenFile(path, flags | Sys.NoCTTY | Sys.NonBlocking | Sys.CloseOnExec, ReadableByAll);
        return handle >= 0 ? handle : throw ErrorOf(path, Marshal.GetLastPInvokeError());
    }

    private static int TypeOf(SafeFileHandle handle, string path)
    {
        Span<byte> status = stackalloc byte[Sys.StatusSize];
        if (Stat(handle, "", Sys.EmptyPath, Sys.WantType, status) != 0)
            throw ErrorOf(path, Marshal.GetLastPInvokeError());
        return BitConverter.ToUInt16(status[Sys.ModeOffset..]) & Sys.TypeBits;
    }

    private static Exception ErrorOf(string path, int error)
    {
        // What opening a link with no-follow answers.
        if (error == Sys.TooManyLinks)
            return new IOException($"a link stands where a file should, and is not followed: {path}");
        if (error == Sys.NoEntry)
            return new FileNotFoundException($"cannot find {path}", path);
        if (error == Sys.NotFolder)
            return new DirectoryNotFoundException($"a file stands where a folder should, on the way to {path}");
        if (error == Sys.AccessDenied || error == Sys.NotPermitted)
            return new UnauthorizedAccessException($"may not read {path}");
        return new IOException($"cannot open {path}: {Marshal.GetPInvokeErrorMessage(error)}");
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    // Its record has one layout on every Linux, unlike that of fstat.
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(SafeFileHandle file, string path, int flags, int mask, Span<byte> status);
}

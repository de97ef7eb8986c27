/*
 * Lets native code open packages, list and read their entries, and patch package files, through
 * function pointers fetched by index. Opening puts a reader, or for updates just a path, into a
 * table and returns its key as the handle; later calls look that handle up, and closing takes it
 * out. Entries are addressed by block number, their index in the reader's list, which ListEntries
 * reports. Content leaves either in a native buffer that the caller must give back, or by a copy
 * into the caller's own.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Grelvo.Platform.Packages;

/// <summary>
/// The package library behind its table of C functions. Texts are NUL-terminated UTF-8; every buffer handed out goes
/// back through function 11. A dead handle or a bad block number gives the function's failure value.
/// </summary>
public static unsafe class XpqNative
{
    private const int Failure = -1;

    private static readonly ConcurrentDictionary<nint, PackageReader> sReaders = new();
    /// <summary>
    /// Only the path is kept, so an update handle holds no file open.
    /// </summary>
    private static readonly ConcurrentDictionary<nint, string> sUpdates = new();
    /// <summary>
    /// Null until InitSystem and again after ReleaseAll; meanwhile OpenInAssets gives 0.
    /// </summary>
    private static string? sArchivePath;
    /// <summary>
    /// Both tables draw from this one counter, so a reader's handle is not mistaken for an
    /// update's. The first is 1, which leaves 0 to mean failure.
    /// </summary>
    private static int sLastHandle;
    private static int sBuffersOut;

    /// <summary>Buffers handed out and not yet given back; a count that only grows is a leak.</summary>
    public static int BuffersOut => Volatile.Read(ref sBuffersOut);

    /// <summary>The function of that index, or 0 when there is none.</summary>
    public static nint getPkgFunction(int index) => index switch
    {
        0 => (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&InitSystem,
        1 => (nint)(delegate* unmanaged[Cdecl]<byte*, int*, nint>)&Open,
        2 => (nint)(delegate* unmanaged[Cdecl]<byte*, int*, nint>)&OpenInAssets,
        3 => (nint)(delegate* unmanaged[Cdecl]<nint, void>)&Close,
        4 => (nint)(delegate* unmanaged[Cdecl]<nint, byte*, byte**, int>)&ListFolder,
        5 => (nint)(delegate* unmanaged[Cdecl]<nint, byte*>)&ListEntries,
        6 => (nint)(delegate* unmanaged[Cdecl]<nint, int, byte**, int>)&GetContent,
        7 => (nint)(delegate* unmanaged[Cdecl]<nint, int, int>)&GetSize,
        8 => (nint)(delegate* unmanaged[Cdecl]<nint, int, int, byte*, int, int>)&ReadPart,
        9 => (nint)(delegate* unmanaged[Cdecl]<nint, int, byte*, int, int>)&ReadInto,
        10 => (nint)(delegate* unmanaged[Cdecl]<nint, int, int>)&GetRawOffset,
        11 => (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&DestroyBuffer,
        12 => (nint)(delegate* unmanaged[Cdecl]<void>)&ReleaseAll,
        13 => (nint)(delegate* unmanaged[Cdecl]<int>)&CountOpenFiles,
        100 => (nint)(delegate* unmanaged[Cdecl]<byte*, nint>)&OpenForUpdate,
        101 => (nint)(delegate* unmanaged[Cdecl]<nint, byte*, int>)&ApplyPatch,
        102 => (nint)(delegate* unmanaged[Cdecl]<nint, void>)&CloseForUpdate,
        _ => 0,
    };

    /// <summary>
    /// Methods with this attribute can be reached only through their pointers, not called from C#.
    /// What two of them share, or managed code needs as well, therefore sits in plain helpers such
    /// as Copy, Free and CloseReader.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void InitSystem(byte* archivePath) => sArchivePath = Text(archivePath);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static nint Open(byte* path, int* offset) => Register(PackageReader.Open(Text(path)), offset);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static nint OpenInAssets(byte* name, int* offset) =>
        Register(sArchivePath is null ? null : PackageReader.Open(AppArchive.AddressOf(sArchivePath, Text(name))),
            offset);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Close(nint handle) => CloseReader(handle);

    /// <summary>The names of the files directly in a folder, separated by NULs.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ListFolder(nint handle, byte* path, byte** names)
    {
        *names = null;
        if (!sReaders.TryGetValue(handle, out PackageReader? package))
            return Failure;

        // "maps" and "maps/" both give the prefix "maps/", which keeps "maps2/a" out. Of "maps/a"
        // and "maps/x/b" the first is listed as "a", while the second leaves "x/b" and is dropped
        // for its slash. An empty path or "/" lists the top level.
        string folder = Text(path).TrimEnd('/');
        string prefix = folder.Length == 0 ? "" : folder + '/';
        byte[] list = Encoding.UTF8.GetBytes(string.Join('\0', package.Entries
            .Where(entry => entry.Name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            .Select(entry => entry.Name[prefix.Length..])
            .Where(name => !name.Contains('/'))));
        *names = HandOut(list);
        // The NUL that Allocate adds is not counted. When nothing matches this is 0, yet the
        // buffer is there and must be given back.
        return list.Length;
    }

    /// <summary>A count, then for each entry its block number, type, name length and name.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* ListEntries(nint handle)
    {
        if (!sReaders.TryGetValue(handle, out PackageReader? package))
            return null;

        var list = new MemoryStream();
        var writer = new BinaryWriter(list);
        // Numbers are little-endian, the count and block four bytes each. An entry named "a.txt"
        // takes 4 + 1 + 1 + 5 = 11 bytes. The total length is not returned, so the caller has to
        // walk the list by the count and the name lengths.
        writer.Write(package.Entries.Count);
        for (int block = 0; block < package.Entries.Count; block++)
        {
            byte[] name = Encoding.UTF8.GetBytes(package.Entries[block].Name);
            writer.Write(block);
            writer.Write(package.Entries[block].Type);
            // PackageWriter.Add refuses names over 255 bytes, which is what lets the length fit
            // here.
            writer.Write((byte)name.Length);
            writer.Write(name);
        }
        return HandOut(list.ToArray());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetContent(nint handle, int block, byte** content)
    {
        *content = null;
        if (Find(handle, block) is not var (package, entry))
            return Failure;

        byte* buffer = Allocate(entry.Size);
        if (!package.TryRead(entry, new Span<byte>(buffer, entry.Size)))
        {
            // The caller sees only null and the failure value, so nobody else could give this
            // buffer back.
            Free(buffer);
            return Failure;
        }
        *content = buffer;
        return entry.Size;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetSize(nint handle, int block) => Find(handle, block)?.Entry.Size ?? Failure;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReadPart(nint handle, int block, int offset, byte* buffer, int size) =>
        Copy(handle, block, offset, buffer, size);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReadInto(nint handle, int block, byte* buffer, int size) => Copy(handle, block, 0, buffer, size);

    /// <summary>
    /// Only a stored entry has its content lying in the file as it is; for a packed one an offset
    /// would lead to deflated bytes, so it counts as a failure.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetRawOffset(nint handle, int block) =>
        Find(handle, block) is var (package, entry) && entry.IsStored ? package.DataOffset(entry) : Failure;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DestroyBuffer(byte* buffer) => Free(buffer);

    /// <summary>Buffers are not taken back here: their holders may outlive the series.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ReleaseAll()
    {
        // Keys is a snapshot, so closing readers while looping over it does no harm.
        foreach (nint handle in sReaders.Keys)
            CloseReader(handle);
        sArchivePath = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CountOpenFiles() => sReaders.Count + sUpdates.Count;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static nint OpenForUpdate(byte* path)
    {
        // The package is opened only to see that it can be read, and is closed again on return.
        string file = Text(path);
        using PackageReader? package = Services.DataFile.Exists(file) ? PackageReader.Open(file) : null;
        if (package is null)
            return 0;
        nint handle = Interlocked.Increment(ref sLastHandle);
        sUpdates[handle] = file;
        return handle;
    }

    /// <summary>
    /// Gives 1 or 0 rather than the failure value, with 0 for a dead handle too. The handle stays
    /// valid either way, until CloseForUpdate.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ApplyPatch(nint handle, byte* patchPath) =>
        sUpdates.TryGetValue(handle, out string? path) && PackagePatch.Apply(path, Text(patchPath)) ? 1 : 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CloseForUpdate(nint handle) => sUpdates.TryRemove(handle, out _);

    /// <summary>
    /// Copies the text, so the caller's memory need only last for the call. A null pointer becomes
    /// an empty string.
    /// </summary>
    private static string Text(byte* text) => Marshal.PtrToStringUTF8((nint)text) ?? "";

    /// <summary>
    /// Takes over the reader, which from then on lives until CloseReader. The offset is written on
    /// failure too, as 0, so its pointer must not be null.
    /// </summary>
    private static nint Register(PackageReader? package, int* offset)
    {
        *offset = (int)(package?.BaseOffset ?? 0);
        if (package is null)
            return 0;
        nint handle = Interlocked.Increment(ref sLastHandle);
        sReaders[handle] = package;
        return handle;
    }

    private static void CloseReader(nint handle)
    {
        // Whoever removes the reader disposes of it: a second close of the same handle finds
        // nothing and does nothing.
        if (sReaders.TryRemove(handle, out PackageReader? package))
            package.Dispose();
    }

    /// <summary>
    /// As a uint, -1 becomes 4294967295, so one comparison refuses negative block numbers as well
    /// as those past the end.
    /// </summary>
    private static (PackageReader Package, PackageEntry Entry)? Find(nint handle, int block) =>
        sReaders.TryGetValue(handle, out PackageReader? package) && (uint)block < package.Entries.Count
            ? (package, package.Entries[block])
            : null;

    private static int Copy(nint handle, int block, int offset, byte* buffer, int size)
    {
        if (offset < 0 || Find(handle, block) is not var (package, entry) || package.Read(entry) is not { } content)
            return Failure;
        // With 10 bytes of content, offset 8 and size 4 give 2 bytes. Offset 10 or beyond gives 0,
        // as do a null buffer and a size below 1; only a negative offset is a failure.
        int count = buffer is null ? 0 : Math.Min(size, content.Length - offset);
        if (count <= 0)
            return 0;
        content.AsSpan(offset, count).CopyTo(new Span<byte>(buffer, count));
        return count;
    }

    /// <summary>With a NUL after the content, for parsers that read in place.</summary>
    private static byte* Allocate(int size)
    {
        // Widened before the 1 is added, so the largest int does not overflow. Alloc throws when
        // memory runs out, so the count below rises only for a buffer that exists.
        byte* buffer = (byte*)NativeMemory.Alloc((nuint)size + 1);
        buffer[size] = 0;
        Interlocked.Increment(ref sBuffersOut);
        return buffer;
    }

    private static byte* HandOut(ReadOnlySpan<byte> content)
    {
        byte* buffer = Allocate(content.Length);
        content.CopyTo(new Span<byte>(buffer, content.Length));
        return buffer;
    }

    /// <summary>
    /// Takes only what Allocate returned, and only once. Null is let through without touching the
    /// count.
    /// </summary>
    private static void Free(byte* buffer)
    {
        if (buffer is null)
            return;
        NativeMemory.Free(buffer);
        Interlocked.Decrement(ref sBuffersOut);
    }
}

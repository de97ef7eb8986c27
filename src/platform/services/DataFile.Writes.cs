using System.Diagnostics.CodeAnalysis;
using Microsoft.Win32.SafeHandles;

namespace Grelvo.Platform.Services;

/// <summary>
/// The rest of the one way into the data folder: what writes, appends, renames, deletes, lists and makes folders there.
/// Whoever else may put things into that folder, the game writes only regular files that it opens itself, and never
/// writes or deletes through a link: a folder on the way that is a link is refused, as it may lead anywhere, and a link
/// where a file is written is replaced or refused, never followed. Paths outside the data folder, such as a developer's
/// folder, are taken as they are but for their last part.
/// </summary>
public static partial class DataFile
{
    /// <summary>In place of the file system's answer on free space, for whoever tries what a full disk does.</summary>
    internal static Func<string, long>? FreeSpaceOverride { get; set; }

    /// <summary>Whether a file stands there. A link to one counts, as it can be read.</summary>
    public static bool Exists([NotNullWhen(true)] string? path) => File.Exists(path);

    public static bool FolderExists(string path) => Directory.Exists(path);

    /// <summary>When a file was last written and its length; null when there is none.</summary>
    public static (DateTime Written, long Length)? StatusOf(string path) =>
        new FileInfo(path) is { Exists: true } file ? (file.LastWriteTimeUtc, file.Length) : null;

    /// <summary>The bytes that can still be written in a folder, or in the nearest one above it that exists.</summary>
    public static long FreeSpace(string folder)
    {
        if (FreeSpaceOverride is { } free)
            return free(folder);
        string? existing = Path.GetFullPath(folder);
        while (existing != null && !Directory.Exists(existing))
            existing = Path.GetDirectoryName(existing);
        return existing == null ? 0 : new DriveInfo(existing).AvailableFreeSpace;
    }

    /// <summary>Makes the folder and those above it.</summary>
    /// <exception cref="IOException">When a link or a file stands on the way, or it cannot be made.</exception>
    public static void CreateFolder(string path)
    {
        CheckWay(path, withLast: true);
        Directory.CreateDirectory(path);
    }

    /// <summary>
    /// The files in a folder, in no given order; none when it is missing. Like a read, this goes through links, but
    /// subfolders that are links are not gone into, as they may lead back up.
    /// </summary>
    public static string[] ListFiles(string folder, string pattern = "*", bool withSubfolders = false)
    {
        if (!Directory.Exists(folder))
            return [];
        string[] files = Directory.GetFiles(folder, pattern);
        if (!withSubfolders)
            return files;
        IEnumerable<string> inner = Directory.GetDirectories(folder).Where(sub => !IsLink(sub))
            .SelectMany(sub => ListFiles(sub, pattern, withSubfolders: true));
        return [.. files, .. inner];
    }

    /// <summary>The folders in a folder, links to folders included; none when it is missing.</summary>
    public static string[] ListFolders(string folder) =>
        Directory.Exists(folder) ? Directory.GetDirectories(folder) : [];

    /// <summary>Removes a file, or a link as a link. Nothing there is no failure.</summary>
    /// <exception cref="IOException">When a folder on the way is a link, or it cannot be removed.</exception>
    public static void Delete(string path)
    {
        CheckWay(path, withLast: false);
        File.Delete(path);
    }

    /// <summary>
    /// Removes a folder with all that it holds. A link in it, or in its place, is removed as a link: what it leads to
    /// stays. Nothing there is no failure.
    /// </summary>
    /// <exception cref="IOException">When a folder on the way is a link, or something cannot be removed.</exception>
    public static void DeleteFolder(string path)
    {
        path = Path.TrimEndingDirectorySeparator(path);
        CheckWay(path, withLast: false);
        if (IsLink(path))
            File.Delete(path);
        else if (Directory.Exists(path))
            DeleteTree(path);
    }

    /// <summary>Renames a file over whatever bears the new name; a link there is replaced, not followed.</summary>
    public static void Move(string source, string destination)
    {
        CheckWay(source, withLast: false);
        CheckWay(destination, withLast: false);
        File.Move(source, destination, overwrite: true);
    }

    /// <summary>
    /// Adds bytes at the end of a regular file, making it when missing. A file that would grow past
    /// <paramref name="limit"/> is left as it is.
    /// </summary>
    /// <exception cref="IOException">
    /// When a pipe, a link or anything but a regular file stands there, or the file is full, or the write fails.
    /// </exception>
    public static void Append(string path, ReadOnlySpan<byte> bytes, long limit)
    {
        using SafeFileHandle file = OpenForWriting(path, Sys.WriteOnly | Sys.Create | Sys.AppendOnly);
        long length = RandomAccess.GetLength(file);
        if (length + bytes.Length > limit)
            throw OverLimit(path, limit);
        RandomAccess.Write(file, bytes, length);
    }

    /// <summary>Makes a new regular file to write, where nothing may stand: a link there is not followed.</summary>
    internal static FileStream CreateNew(string path) =>
        new(OpenForWriting(path, Sys.WriteOnly | Sys.Create | Sys.Exclusive), FileAccess.Write, bufferSize: 4096);

    /// <summary>The failure of a write that would make a file larger than its readers take.</summary>
    internal static IOException OverLimit(string path, long limit) =>
        new($"not written, as it would be larger than its limit of {limit} bytes: {path}");

    private static SafeFileHandle OpenForWriting(string path, int flags)
    {
        CheckWay(path, withLast: false);
        var handle = new SafeFileHandle(Open(path, flags | Sys.NoFollow), ownsHandle: true);
        if (TypeOf(handle, path) == Sys.RegularType)
            return handle;
        handle.Dispose();
        throw new IOException($"not a regular file, so not written: {path}");
    }

    /// <summary>
    /// Refuses a path below the data folder on whose way a link stands where a folder should: a write or a delete
    /// there would reach whatever it leads to.
    /// </summary>
    private static void CheckWay(string path, bool withLast)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (Device.ChosenDataFolder is not { } chosen)
            return;
        string root = Path.TrimEndingDirectorySeparator(chosen);
        if (!full.StartsWith(root + "/", StringComparison.Ordinal))
            return;
        int end = withLast ? full.Length : full.LastIndexOf('/');
        for (int slash = full.IndexOf('/', root.Length + 1); ; slash = full.IndexOf('/', slash + 1))
        {
            int stop = slash < 0 || slash > end ? end : slash;
            if (stop > root.Length && IsLink(full[..stop]))
                throw new IOException($"a link stands where a folder should, and is not gone through: {full[..stop]}");
            if (stop == end)
                return;
        }
    }

    /// <summary>Whether a link stands at the path itself. A final "/" would have the system look through it.</summary>
    public static bool IsLink(string path) =>
        new FileInfo(Path.TrimEndingDirectorySeparator(path)).LinkTarget != null;

    /// <summary>What the link at the path says, as it is written; null where there is none, or it cannot be read.</summary>
    public static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(Path.TrimEndingDirectorySeparator(path)).LinkTarget;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void DeleteTree(string folder)
    {
        foreach (string entry in Directory.EnumerateFileSystemEntries(folder))
        {
            if (!IsLink(entry) && Directory.Exists(entry))
                DeleteTree(entry);
            else
                File.Delete(entry);
        }
        Directory.Delete(folder);
    }
}

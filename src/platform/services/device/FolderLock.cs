using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Grelvo.Platform.Services;

/// <summary>
/// Keeps a second game out of a data folder. Each game keeps its progress in memory and writes it whole, so two on one
/// folder would each overwrite what the other bought. The system drops the lock when the process ends, however it ends.
/// </summary>
internal static partial class FolderLock
{
    public const string FileName = ".lock";

    private const int OwnerMayReadAndWrite = 0x180;

    // Those of flock, which are the same on every machine; the flags of open are not.
    private const int Exclusive = 2, DoNotWait = 4;

    private static ref readonly FileNumbers Sys => ref FileNumbers.Machine;

    /// <summary>
    /// Makes the folder when it is missing, and locks it. Null for a folder that nothing can be written in and that
    /// has no lock yet, where nothing needs guarding.
    /// </summary>
    /// <exception cref="DataFolderException">
    /// When it cannot be made, or written in when it must be, or another game holds it.
    /// </exception>
    public static SafeFileHandle? Take(string folder, bool mustBeWritable)
    {
        if (File.Exists(folder))
            throw new DataFolderException($"{folder} is a file", folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"{folder} cannot be made", folder);
        }

        string path = Path.Join(folder, FileName);
        int handle = OpenFile(path, Sys.ReadWrite | Sys.Create | Sys.NoFollow | Sys.CloseOnExec, OwnerMayReadAndWrite);
        if (handle < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            string reason = error == Sys.NoEntry ? "" : $": {Marshal.GetPInvokeErrorMessage(error)}";

            // A folder or a link in its place is no fault of the folder, and the player may simply remove it.
            if (mustBeWritable && (Path.Exists(path) || new FileInfo(path).Exists))
                throw new DataFolderException($"{path} cannot be opened as a lock{reason}", folder);
            if (mustBeWritable)
                throw new DataFolderException($"nothing can be written in {folder}{reason}", folder);

            // A lock is taken on a file that may only be read as well.
            handle = OpenFile(path, Sys.ReadOnly | Sys.NoFollow | Sys.CloseOnExec, 0);
            if (handle < 0)
                return null;
        }
        var file = new SafeFileHandle(handle, ownsHandle: true);
        if (Lock(file, Exclusive | DoNotWait) == 0)
            return file;
        int lockError = Marshal.GetLastPInvokeError();
        file.Dispose();
        throw lockError == Sys.WouldWait
            ? new DataFolderException($"another game is using {folder}", folder, isInUse: true)
            : new DataFolderException(
                $"{folder} cannot be locked: {Marshal.GetPInvokeErrorMessage(lockError)}", folder);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Lock(SafeFileHandle file, int operation);
}

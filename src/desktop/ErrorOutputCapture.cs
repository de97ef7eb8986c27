using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Grelvo.Desktop;

/// <summary>
/// Takes what the process writes to its standard error while it lasts, so that a library that prints its own
/// complaints there (the sound library does, on a machine without a sound card) can have them put into the log.
/// Whatever goes wrong here, the output stays as it was.
/// </summary>
internal sealed partial class ErrorOutputCapture : IDisposable
{
    private const int StandardOutput = 1;
    private const int StandardError = 2;
    private const uint CloseOnExec = 1;
    private const int GetStatusFlags = 3;
    private const int AccessModes = 3;
    private const int ReadOnly = 0;
    private const int WriteOnly = 1;
    private const int ReadWrite = 2;

    private int mSaved = -1;
    private readonly FileStream? mTaken;

    public ErrorOutputCapture()
    {
        // Not the process's own standard error, but a file that the runtime reads.
        if (!IsWritable(StandardError))
            return;
        // A file in memory: nothing reaches the disk, and a writer never waits for a reader, as with a pipe.
        int file = MemfdCreate("stderr", CloseOnExec);
        if (file < 0)
            return;
        mTaken = new FileStream(new SafeFileHandle(file, ownsHandle: true), FileAccess.ReadWrite);
        Console.Error.Flush();
        mSaved = Dup(StandardError);
        if (mSaved >= 0 && Dup2(file, StandardError) < 0)
        {
            Close(mSaved);
            mSaved = -1;
        }
    }

    /// <summary>
    /// Makes good the standard files that the process was started without. One that is closed gets the null device:
    /// the next file opened would take its number, and what a library prints would go into it. One whose number the
    /// runtime has already given to a file of its own, open only for reading, is left to the runtime, and the console
    /// writes nowhere instead: each of its lines would fail and end the program.
    /// </summary>
    public static void MendStandardFiles()
    {
        for (int file = 0; file <= StandardError; file++)
        {
            if (Fcntl(file, GetStatusFlags) < 0)
            {
                // The lowest free number: this one, as those below it are open.
                int opened = Open("/dev/null", file == 0 ? ReadOnly : WriteOnly);
                if (opened >= 0 && opened != file)
                {
                    Dup2(opened, file);
                    Close(opened);
                }
            }
            else if (file == StandardOutput && !IsWritable(file))
            {
                Console.SetOut(TextWriter.Null);
            }
            else if (file == StandardError && !IsWritable(file))
            {
                Console.SetError(TextWriter.Null);
            }
        }
    }

    private static bool IsWritable(int file) => (Fcntl(file, GetStatusFlags) & AccessModes) is WriteOnly or ReadWrite;

    /// <summary>Puts the output back and gives the lines that were written meanwhile.</summary>
    public string[] Finish()
    {
        if (mSaved < 0 || mTaken is null)
            return [];
        Console.Error.Flush();
        Dup2(mSaved, StandardError);
        Close(mSaved);
        mSaved = -1;

        mTaken.Position = 0;
        using var reader = new StreamReader(mTaken, Encoding.UTF8, leaveOpen: true);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public void Dispose()
    {
        Finish();
        mTaken?.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "memfd_create", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MemfdCreate(string name, uint flags);

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int Fcntl(int file, int command);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int file);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int file, int into);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int file);
}

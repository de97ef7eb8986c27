using System.Diagnostics;

namespace Grelvo.Tests;

/// <summary>What may stand in the data folder where the game expects one of its files.</summary>
internal static class OddFile
{
    /// <summary>A named pipe: opening it to read waits for a writer, and opening it to write for a reader.</summary>
    public const string Pipe = "pipe";

    /// <summary>A link to a device that never ends.</summary>
    public const string Endless = "endless";

    /// <summary>Three gigabytes that take no room on the disk.</summary>
    public const string Sparse = "sparse";

    public const string Folder = "folder";

    public static readonly string[] Kinds = [Pipe, Endless, Sparse, Folder];

    private const long SparseLength = 3L << 30;

    public static TheoryData<string> All => [.. Kinds];

    /// <summary>Puts one in place of whatever was at the path, making its folder.</summary>
    public static void Plant(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
        File.Delete(path);
        switch (kind)
        {
            case Pipe:
                using (Process made = Process.Start("mkfifo", [path]))
                    made.WaitForExit();
                break;
            case Endless:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Sparse:
                using (FileStream file = File.Create(path))
                    file.SetLength(SparseLength);
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>Runs work that may wait on a pipe for good, and fails the test then instead of hanging it.</summary>
    public static T WithinSeconds<T>(Func<T> work, int seconds = 30)
    {
        Task<T> running = Task.Run(work);
        Assert.True(running.Wait(TimeSpan.FromSeconds(seconds)), "It waits, as if on a pipe.");
        return running.Result;
    }
}

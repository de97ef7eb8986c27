namespace Grelvo.Platform.Services;

/// <summary>Replaces a file so that a crash or a full disk leaves all of the old bytes or all of the new.</summary>
public static class AtomicFile
{
    /// <summary>Ends the name of a write in progress. Whoever lists a folder may meet one that a crash left.</summary>
    public const string SiblingSuffix = ".writing";

    public static void Write(string path, ReadOnlySpan<byte> bytes) =>
        Write(path, bytes, static (stream, content) => stream.Write(content));

    /// <summary>For content that is streamed. When <paramref name="write"/> throws, the old file stays.</summary>
    public static void Write(string path, Action<Stream> write) =>
        Write(path, write, static (stream, callback) => callback(stream));

    private static void Write<TContent>(string path, TContent content, Action<Stream, TContent> write)
        where TContent : allows ref struct
    {
        string sibling = path + SiblingSuffix;

        // What a crash left there, or anything else that bears the name: a pipe opened for writing would wait for a
        // reader, and would then be renamed over the file.
        File.Delete(sibling);
        var stream = new FileStream(sibling, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        try
        {
            using (stream)
            {
                write(stream, content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(sibling, path, overwrite: true);
        }
        catch
        {
            File.Delete(sibling);
            throw;
        }
    }
}

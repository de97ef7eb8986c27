namespace Grelvo.Platform.Services;

/// <summary>
/// Replaces a file so that a crash or a full disk leaves all of the old bytes or all of the new. Each kind of file has
/// a limit that its reader keeps too: a write past it would leave a file that is never read again, so it fails and the
/// old file stays.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ends the name of a write in progress. Whoever lists a folder may meet one that a crash left.</summary>
    public const string SiblingSuffix = ".writing";

    /// <exception cref="IOException">When the bytes are over the limit, or cannot be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, long limit)
    {
        if (bytes.Length > limit)
            throw DataFile.OverLimit(path, limit);
        Write(path, bytes, static (stream, content) => stream.Write(content));
    }

    /// <summary>For content that is streamed. When <paramref name="write"/> throws, the old file stays.</summary>
    /// <exception cref="IOException">When more than the limit is written, or the write fails.</exception>
    public static void Write(string path, Action<Stream> write, long limit) =>
        Write(path, (write, path, limit), static (stream, content) =>
            content.write(new BoundedStream(stream, content.path, content.limit)));

    private static void Write<TContent>(string path, TContent content, Action<Stream, TContent> write)
        where TContent : allows ref struct
    {
        string sibling = path + SiblingSuffix;

        // What a crash left there, or anything else that bears the name: a pipe opened for writing would wait for a
        // reader, and would then be renamed over the file.
        DataFile.Delete(sibling);
        FileStream stream = DataFile.CreateNew(sibling);
        try
        {
            using (stream)
            {
                write(stream, content);
                stream.Flush(flushToDisk: true);
            }
            DataFile.Move(sibling, path);
        }
        catch
        {
            DataFile.Delete(sibling);
            throw;
        }
    }

    /// <summary>Takes writes up to the limit of the file that it fills, and fails the one that would pass it.</summary>
    private sealed class BoundedStream(Stream inner, string path, long limit) : Stream
    {
        private long mWritten;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => mWritten;

        public override long Position
        {
            get => mWritten;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (mWritten + buffer.Length > limit)
                throw DataFile.OverLimit(path, limit);
            inner.Write(buffer);
            mWritten += buffer.Length;
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

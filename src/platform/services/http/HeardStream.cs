/*
 * Passes a connection's traffic through to the inner stream and notes when a read first brings
 * bytes. HttpTransport wraps each connection's plaintext stream in one and keeps it in the
 * request's options. If that request needs another connection, ConnectAsync looks at HasHeard and
 * refuses when it is still false.
 */
namespace Grelvo.Platform.Services;

/// <summary>A connection's stream that remembers whether the server has said anything on it.</summary>
internal sealed class HeardStream(Stream inner) : Stream
{
    /// <summary>
    /// Goes from false to true once and never back; volatile because the thread that finishes a
    /// read need not be the one that asks.
    /// </summary>
    private volatile bool mHasHeard;

    public bool HasHeard => mHasHeard;

    public override bool CanRead => inner.CanRead;

    public override bool CanWrite => inner.CanWrite;

    public override bool CanSeek => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Heard(inner.Read(buffer, offset, count));

    public override int Read(Span<byte> buffer) => Heard(inner.Read(buffer));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken abort = default) =>
        Heard(await inner.ReadAsync(buffer, abort).ConfigureAwait(false));

    /// <summary>
    /// Goes through the overload above, so its count is noted too.
    /// </summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken abort) =>
        ReadAsync(buffer.AsMemory(offset, count), abort).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken abort = default) =>
        inner.WriteAsync(buffer, abort);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken abort) =>
        inner.WriteAsync(buffer, offset, count, abort);

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken abort) => inner.FlushAsync(abort);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    /// <summary>
    /// Closes the inner stream asynchronously; the base version would end in the blocking Dispose.
    /// </summary>
    public override ValueTask DisposeAsync() => inner.DisposeAsync();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
    }

    private int Heard(int count)
    {
        // A count of 0 means the end of the stream or an empty buffer, so a server that hangs up
        // silently stays unheard; a single byte is enough.
        if (count > 0)
            mHasHeard = true;
        return count;
    }
}

namespace Grelvo.App;

/// <summary>Appends a download's body to its file on a worker. One copier serves all downloads of a run.</summary>
public sealed class StreamCopyHelper : AsyncTask, IDisposable
{
    private const int BufferSize = 2048;

    /// <summary>Why a download that kept going ended all the same.</summary>
    internal const string TooSlow = "The download takes too long.";

    // What a write answers when the disk is full.
    private const int NoSpace = 28;

    private CancellationTokenSource? mAbort;
    private Action? mOnFullDisk;
    private Stream? mOutStream;
    private volatile int mCount;
    private int mLimit;

    public StreamCopyHelper()
    {
        IsRunning = false;
        instance = this;
    }

    /// <summary>The copier of the current run of the script.</summary>
    public static StreamCopyHelper? instance { get; private set; }

    /// <summary>The bytes in the file, those of an earlier attempt included.</summary>
    public int countOfFinished => mCount;

    public static void StopAndClear() => instance?.finished();

    /// <summary>Takes over both streams, and closes them when the copy ends in any way.</summary>
    /// <param name="limit">The most bytes that the file may come to; the copy fails rather than go past it.</param>
    /// <param name="deadline">The tick of <see cref="Environment.TickCount64"/> by which the copy must be done.</param>
    /// <param name="onFullDisk">Called when the disk has no room for the next bytes, once the file is closed.</param>
    public void StartCopy(
        Stream ins, Stream os, int curCount, int limit = int.MaxValue, long deadline = long.MaxValue,
        Action? onFullDisk = null)
    {
        var abort = new CancellationTokenSource();
        lock (Gate)
        {
            Release();
            (mAbort, mOutStream, mCount, mLimit, mOnFullDisk) = (abort, os, curCount, limit, onFullDisk);
            (IsRunning, hasError, errstr) = (true, false, "");
        }
        Task.Run(() => CopyAsync(ins, os, abort, deadline));
    }

    public void Dispose()
    {
        if (instance == this)
            instance = null;
        finished();
    }

    protected override void Release()
    {
        (CancellationTokenSource? abort, Stream? file) = (mAbort, mOutStream);
        (mAbort, mOutStream) = (null, null);
        file?.Dispose();
        abort?.CancelAsync();
    }

    private async Task CopyAsync(Stream body, Stream file, CancellationTokenSource abort, long deadline)
    {
        // Each copy has its own, as the last read of one that was stopped may still be under way.
        byte[] buffer = new byte[BufferSize];
        try
        {
            do
                abort.CancelAfter(HttpTask.NextWait(deadline));
            while (DoRead(file, buffer, await body.ReadAsync(buffer, abort.Token)));
        }
        catch (Exception failure)
        {
            FailRead(file, failure is not OperationCanceledException ? failure.Message
                : Environment.TickCount64 >= deadline ? TooSlow
                : "The server has stalled.");
        }
        await body.DisposeAsync();
    }

    /// <summary>Deals with one read; true when another is to follow.</summary>
    private bool DoRead(Stream file, byte[] buffer, int count)
    {
        lock (Gate)
        {
            if (file != mOutStream)
                return false;
            if (count == 0)
                finished();
            else
                Write(file, buffer.AsSpan(0, count));
            return IsRunning;
        }
    }

    private void Write(Stream file, ReadOnlySpan<byte> bytes)
    {
        // Nothing of the read that would take the file past its limit is written: an endless body fills no disk.
        if (bytes.Length > mLimit - mCount)
        {
            string reason = $"The body goes on past {mLimit} bytes.";
            EngineLog.Error($"[StreamCopy]got error, {reason}");
            fireError(reason);
            return;
        }
        try
        {
            file.Write(bytes);
            mCount += bytes.Length;
        }
        catch (IOException failure)
        {
            Action? onFullDisk = mOnFullDisk;
            fireError(failure.Message);
            if (failure.HResult == NoSpace)
                onFullDisk?.Invoke();
        }
    }

    private void FailRead(Stream file, string reason)
    {
        lock (Gate)
        {
            if (file != mOutStream)
                return;
            EngineLog.Error($"[StreamCopy]got error, {reason}");
            fireError(reason == TooSlow ? reason : "");
        }
    }
}

namespace Grelvo.App;

/// <summary>Appends a download's body to its file on a worker. One copier serves all downloads of a run.</summary>
public sealed class StreamCopyHelper : AsyncTask, IDisposable
{
    private const int BufferSize = 2048;

    private CancellationTokenSource? mAbort;
    private Stream? mOutStream;
    private volatile int mCount;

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
    public void StartCopy(Stream ins, Stream os, int curCount)
    {
        var abort = new CancellationTokenSource();
        lock (Gate)
        {
            Release();
            (mAbort, mOutStream, mCount) = (abort, os, curCount);
            (IsRunning, hasError, errstr) = (true, false, "");
        }
        Task.Run(() => CopyAsync(ins, os, abort));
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

    private async Task CopyAsync(Stream body, Stream file, CancellationTokenSource abort)
    {
        // Each copy has its own, as the last read of one that was stopped may still be under way.
        byte[] buffer = new byte[BufferSize];
        try
        {
            do
                abort.CancelAfter(HttpTask.Patience);
            while (DoRead(file, buffer, await body.ReadAsync(buffer, abort.Token)));
        }
        catch (Exception failure)
        {
            FailRead(file, failure is OperationCanceledException ? "The server has stalled." : failure.Message);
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
        try
        {
            int total = checked(mCount + bytes.Length);
            file.Write(bytes);
            mCount = total;
        }
        catch (Exception failure) when (failure is IOException or OverflowException)
        {
            fireError(failure.Message);
        }
    }

    private void FailRead(Stream file, string reason)
    {
        lock (Gate)
        {
            if (file != mOutStream)
                return;
            EngineLog.Error($"[StreamCopy]got error, {reason}");
            fireError("");
        }
    }
}

using System.Net;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>Asks for the part of a file that is not on disk yet, and hands the answer's body to the copier.</summary>
public sealed class HttpTask : AsyncTask
{
    private readonly CancellationTokenSource mAbort = new();
    private readonly string mFilepath;
    private readonly StreamCopyHelper mCopier;
    private readonly Action<AsyncTask> mMakeCurrent;
    private readonly int mLimit;
    private readonly long mDeadline;
    private Uri? mAddress;

    private HttpTask(string filePath, StreamCopyHelper copier, Action<AsyncTask> makeCurrent, int limit, long length)
    {
        (mFilepath, mCopier, mMakeCurrent, mLimit) = (filePath, copier, makeCurrent, limit);
        mDeadline = Environment.TickCount64 + (long)AllowanceFor(limit - length).TotalMilliseconds;
    }

    /// <summary>
    /// What a download leaves free on the disk: the saves that follow it need room, and a disk that a download has
    /// filled would fail each of them at every start.
    /// </summary>
    internal const long SpareSpace = DataFile.MiB;

    /// <summary>How long a server may stay silent, before its answer or within it.</summary>
    internal static TimeSpan Patience { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// What every download may take in all, however it trickles. To that comes the time for its bytes at
    /// <see cref="SlowestRate"/>, so that a large file gets longer than a manifest.
    /// </summary>
    internal static TimeSpan Deadline { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Bytes a second: a connection slower than this has no hope of finishing anyway.</summary>
    internal static int SlowestRate { get; set; } = 32 * 1024;

    /// <summary>Continues a file of a known size at its end. Any other is downloaded from the beginning.</summary>
    /// <param name="limit">The most bytes that the file may come to without a size; none when 0 or less.</param>
    /// <param name="makeCurrent">Given the task to wait for: the request at once, and the copier after it.</param>
    public static void StartDownload(
        string url, string path, int size, int limit, StreamCopyHelper copier, Action<AsyncTask> makeCurrent)
    {
        // This also ends an earlier download, which may be writing the same file.
        makeCurrent(copier);
        copier.finished();
        try
        {
            if (size <= 0)
                DataFile.Delete(path);
            long length = CreateOrMeasure(path);
            if (size > 0 && length >= size)
                return;
            if (size > 0)
                MakeSureOfSpace(path, size - length);

            var address = new Uri(url);
            int most = size > 0 ? size : limit > 0 ? limit : int.MaxValue;
            var task = new HttpTask(path, copier, makeCurrent, most, length);
            makeCurrent(task);
            task.Send(address, length);
        }
        catch (Exception failure)
        {
            copier.fireError(failure.Message);
        }
    }

    /// <summary>Refuses a download that the disk has no room for, before a byte of it is fetched.</summary>
    private static void MakeSureOfSpace(string path, long bytesLeft)
    {
        long free = DataFile.FreeSpace(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (free - bytesLeft >= SpareSpace)
            return;
        string refusal = $"Not downloaded, as {bytesLeft} bytes are left to fetch and {free} are free: {path}";
        FWDebugUtil.LogWarning("[HttpTask]{0}", refusal);
        throw new IOException(refusal);
    }

    private static TimeSpan AllowanceFor(long bytes) => Deadline + TimeSpan.FromSeconds((double)bytes / SlowestRate);

    /// <summary>How long to wait for the next sign of life: the patience, or what is left before the deadline.</summary>
    internal static TimeSpan NextWait(long deadline) =>
        TimeSpan.FromMilliseconds(Math.Clamp(deadline - Environment.TickCount64, 0, Patience.TotalMilliseconds));

    protected override void Release() => mAbort.Cancel();

    /// <summary>A pipe in the target's place would hold the main thread here for good, and is refused.</summary>
    private static long CreateOrMeasure(string path)
    {
        using FileStream file = DataFile.OpenDownload(path, FileMode.OpenOrCreate);
        return file.Length;
    }

    // The answer is taken up on the main thread, so that it cannot cross with a script that is giving up on it.
    private void Send(Uri address, long firstByte)
    {
        mAddress = address;
        mAbort.CancelAfter(NextWait(mDeadline));
        HttpTransport.OpenRangeAsync(address, firstByte, mAbort.Token)
            .ContinueWith(answer => MainThread.Post(() => DoResult(answer)), TaskScheduler.Default);
    }

    private void DoResult(Task<HttpResponseMessage> answer)
    {
        HttpResponseMessage? response = null;
        try
        {
            response = answer.GetAwaiter().GetResult();
            if (IsRunning && TakeBody(response))
                return;
        }
        catch (Exception failure)
        {
            if (IsRunning)
                Fail(failure is not OperationCanceledException ? failure.Message
                    : Environment.TickCount64 >= mDeadline ? StreamCopyHelper.TooSlow
                    : "The server does not answer.");
        }
        response?.Dispose();
    }

    private void Fail(string reason)
    {
        FWDebugUtil.LogError("[HttpTask]{0} : {1}", reason, mAddress);
        fireError(reason);
    }

    /// <summary>True when the copier has taken over. Otherwise this task has ended.</summary>
    private bool TakeBody(HttpResponseMessage response)
    {
        switch (response.StatusCode)
        {
            case HttpStatusCode.OK:
                // The server has ignored the range, and sends the whole file.
                return Copy(response, FileMode.Create);
            case HttpStatusCode.PartialContent when ContinuesFile(response):
                return Copy(response, FileMode.Append);
            case HttpStatusCode.RequestedRangeNotSatisfiable:
                finished();
                return false;
            default:
                Fail($"http error:({response.StatusCode}){response.ReasonPhrase}");
                return false;
        }
    }

    /// <summary>A download that a full disk stopped is not kept to resume: it would keep the disk full.</summary>
    private static void RemovePartial(string path)
    {
        try
        {
            DataFile.Delete(path);
            FWDebugUtil.LogWarning("[HttpTask]removed, as the disk is full : {0}", path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            FWDebugUtil.LogError("[HttpTask]{0}", failure.Message);
        }
    }

    private bool ContinuesFile(HttpResponseMessage response) =>
        response.Content.Headers.ContentRange is { Unit: "bytes", From: long from }
        && from == CreateOrMeasure(mFilepath);

    private bool Copy(HttpResponseMessage response, FileMode mode)
    {
        // A body that cannot fit is not begun: it would only fill the disk up to the limit.
        long start = mode == FileMode.Append ? CreateOrMeasure(mFilepath) : 0;
        if (response.Content.Headers.ContentLength > mLimit - start)
        {
            Fail($"The server announces {response.Content.Headers.ContentLength} bytes, {mLimit - start} are left.");
            return false;
        }
        Stream body = response.Content.ReadAsStream();

        // Unbuffered, so that a full disk fails a write and not the closing.
        FileStream file = DataFile.OpenDownload(mFilepath, mode);
        mMakeCurrent(mCopier);
        mCopier.StartCopy(body, file, (int)file.Length, mLimit, mDeadline, () => RemovePartial(mFilepath));
        return true;
    }
}

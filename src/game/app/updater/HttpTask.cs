using System.Net;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>Asks for the part of a file that is not on disk yet, and hands the answer's body to the copier.</summary>
public sealed class HttpTask : AsyncTask
{
    private readonly CancellationTokenSource mAbort = new();
    private readonly string mFilepath;
    private readonly StreamCopyHelper mCopier;
    private readonly Action<AsyncTask> mMakeCurrent;

    private HttpTask(string filePath, StreamCopyHelper copier, Action<AsyncTask> makeCurrent) =>
        (mFilepath, mCopier, mMakeCurrent) = (filePath, copier, makeCurrent);

    /// <summary>How long a server may stay silent, before its answer or within it.</summary>
    internal static TimeSpan Patience { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Continues a file of a known size at its end. Any other is downloaded from the beginning.</summary>
    /// <param name="makeCurrent">Given the task to wait for: the request at once, and the copier after it.</param>
    public static void StartDownload(
        string url, string path, int size, StreamCopyHelper copier, Action<AsyncTask> makeCurrent)
    {
        // This also ends an earlier download, which may be writing the same file.
        makeCurrent(copier);
        copier.finished();
        try
        {
            if (size <= 0)
                File.Delete(path);
            long length = CreateOrMeasure(path);
            if (size > 0 && length >= size)
                return;

            var address = new Uri(url);
            var task = new HttpTask(path, copier, makeCurrent);
            makeCurrent(task);
            task.Send(address, length);
        }
        catch (Exception failure)
        {
            copier.fireError(failure.Message);
        }
    }

    protected override void Release() => mAbort.Cancel();

    private static long CreateOrMeasure(string path)
    {
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read);
        return file.Length;
    }

    // The answer is taken up on the main thread, so that it cannot cross with a script that is giving up on it.
    private void Send(Uri address, long firstByte)
    {
        mAbort.CancelAfter(Patience);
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
                fireError(failure is OperationCanceledException ? "The server does not answer." : failure.Message);
        }
        response?.Dispose();
    }

    /// <summary>True when the copier has taken over. Otherwise this task has ended.</summary>
    private bool TakeBody(HttpResponseMessage response)
    {
        switch (response.StatusCode)
        {
            case HttpStatusCode.OK:
                // The server has ignored the range, and sends the whole file.
                Copy(response, FileMode.Create);
                return true;
            case HttpStatusCode.PartialContent when ContinuesFile(response):
                Copy(response, FileMode.Append);
                return true;
            case HttpStatusCode.RequestedRangeNotSatisfiable:
                finished();
                return false;
            default:
                fireError($"http error:({response.StatusCode}){response.ReasonPhrase}");
                return false;
        }
    }

    private bool ContinuesFile(HttpResponseMessage response) =>
        response.Content.Headers.ContentRange is { Unit: "bytes", From: long from }
        && from == CreateOrMeasure(mFilepath);

    private void Copy(HttpResponseMessage response, FileMode mode)
    {
        Stream body = response.Content.ReadAsStream();

        // Unbuffered, so that a full disk fails a write and not the closing.
        var file = new FileStream(mFilepath, mode, FileAccess.Write, FileShare.Read, bufferSize: 0);
        mMakeCurrent(mCopier);
        mCopier.StartCopy(body, file, (int)file.Length);
    }
}

using System.Diagnostics.CodeAnalysis;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

/// <summary>Sends the program's HTTP requests one at a time, in the order in which they were queued.</summary>
public sealed class HTTPWrapMgr
{
    private const int MaxResends = 3;

    private static HTTPWrapMgr? instance;

    private readonly LinkedList<HTTPBundle> mRequestHTTP = [];
    private readonly HTTPBundlePool mBundlePool = new();
    private HTTPBundle? mInFlight;
    private Routine? mRoutine;
    private int m_handle;

    private HTTPWrapMgr()
    {
    }

    public delegate void OnHTTPFunc(HttpRequest http, object? refdata);

    internal TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(4);

    internal TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(8);

    public static HTTPWrapMgr Get() => instance ??= new HTTPWrapMgr();

    /// <summary>Starts the routine that drives the queue.</summary>
    public static void Create()
    {
        HTTPWrapMgr queue = Get();
        queue.mRoutine?.Stop();
        queue.mRoutine = GameGlobal.RoutineHost.Run(queue.HTTPRoutine());
    }

    /// <summary>Queues a GET, or a POST when there is a body, and returns its handle.</summary>
    /// <param name="funcBegin">Runs just after the request is first sent.</param>
    /// <param name="funcFinish">Runs when it has ended for good, however it did; then it is disposed.</param>
    public static int CreateHTTPRequest(
        string url, byte[]? post, object? refData, OnHTTPFunc? funcBegin, OnHTTPFunc? funcFinish)
    {
        HTTPWrapMgr queue = Get();
        HTTPBundle entry = queue.mBundlePool.Get();
        (entry.fileUri, entry.post, entry.refData) = (url, post, refData);
        (entry.funcBegin, entry.funcFinish) = (funcBegin, funcFinish);
        entry.handle = queue.m_handle++;
        queue.mRequestHTTP.AddLast(entry);
        return entry.handle;
    }

    /// <summary>Withdraws a request. One that is already in flight still finishes and reports.</summary>
    public static void StopHTTPRequest(int handle)
    {
        LinkedList<HTTPBundle> entries = Get().mRequestHTTP;
        if (entries.FirstOrDefault(entry => entry.handle == handle) is { } withdrawn)
            entries.Remove(withdrawn);
    }

    /// <summary>Drops every request without a callback. Those queued afterwards are sent as before.</summary>
    public static void Destroy()
    {
        FWDebugUtil.LogNote("[HTTPWrapMgr] destroy...");
        HTTPWrapMgr queue = Get();
        queue.mBundlePool.Clear();
        queue.mInFlight?.DisposeRequest();
        queue.mRequestHTTP.Clear();
    }

    /// <summary>Forgets the queue, as at the end of a run.</summary>
    internal static void Reset()
    {
        instance?.mInFlight?.DisposeRequest();
        instance = null;
    }

    private IEnumerator HTTPRoutine()
    {
        while (instance == this)
        {
            if (mRequestHTTP.First?.Value is { } entry)
            {
                mInFlight = entry;
                entry.http ??= CreateHTTP(entry);
                entry.Preprocess();
                do
                    yield return null;
                while (entry.http is { IsFinal: false });

                mRequestHTTP.Remove(entry);
                entry.Postprocess();
                mBundlePool.Put(entry);
                mInFlight = null;
            }
            yield return null;
        }
    }

    private HttpRequest? CreateHTTP(HTTPBundle entry)
    {
        if (!Uri.TryCreate(entry.fileUri, UriKind.Absolute, out Uri? url))
        {
            FWDebugUtil.LogWarning("[HTTPWrapMgr] bad url : {0}", entry.fileUri);
            return null;
        }
        var request = new HttpRequest(url, entry.post)
        {
            ConnectTimeout = ConnectTimeout,
            Timeout = Timeout,
            Completed = OnHTTPRequestFinished,
        };
        request.Send();
        return request;
    }

    // Time-outs are not resent: the player has waited long enough. Nor is an answer over the cap, which would only
    // come again.
    private static void OnHTTPRequestFinished(HttpRequest request, HttpResponse? response)
    {
        int resends = request.Tag as int? ?? 0;
        if (request.State != HttpState.Error || request.Failure is AnswerTooLargeException || resends >= MaxResends)
            return;
        request.Tag = ++resends;
        request.Send();
        FWDebugUtil.LogNote("HTTPRequest.Send retry {0}", resends);
    }

    /// <summary>One queued request.</summary>
    private sealed class HTTPBundle
    {
        public string? fileUri;
        public byte[]? post;
        public HttpRequest? http;
        public OnHTTPFunc? funcBegin;
        public OnHTTPFunc? funcFinish;
        public int handle;
        public object? refData;

        /// <summary>False for a bad URL, and once the queue has been destroyed; no callback runs then.</summary>
        [MemberNotNullWhen(true, nameof(http))]
        private bool isCreate => http != null;

        public void Preprocess() => Notify(funcBegin);

        public void Postprocess()
        {
            Notify(funcFinish);
            DisposeRequest();
        }

        public void DisposeRequest()
        {
            http?.Dispose();
            http = null;
        }

        public void OnPut() =>
            (fileUri, post, http, funcBegin, funcFinish, refData) = (null, null, null, null, null, null);

        // A callback that throws must not end the routine, on which all later requests depend.
        private void Notify(OnHTTPFunc? callback)
        {
            try
            {
                if (isCreate)
                    callback?.Invoke(http, refData);
            }
            catch (Exception failure)
            {
                FWDebugUtil.Exception(failure, $"[HTTPWrapMgr] callback failed : {fileUri}");
            }
        }
    }

    /// <summary>A few spare entries, first in, first out.</summary>
    private sealed class HTTPBundlePool
    {
        private const int max = 5;

        private readonly Queue<HTTPBundle> mSpare = new(max);

        public HTTPBundle Get() => mSpare.TryDequeue(out HTTPBundle? entry) ? entry : new HTTPBundle();

        public void Put(HTTPBundle entry)
        {
            if (mSpare.Count >= max)
                return;
            entry.OnPut();
            mSpare.Enqueue(entry);
        }

        public void Clear() => mSpare.Clear();
    }
}

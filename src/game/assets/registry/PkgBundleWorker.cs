using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>
/// The registry's background work: two threads that read package entries, and the routine that turns what they have
/// read into objects. The threads do nothing else; the index and the engine belong to the main thread.
/// </summary>
public sealed partial class PkgBundleWorker : Behaviour
{
    private const int ResultsPerFrame = 2;

    internal readonly Dictionary<PkgBundleMgr.Dad3AssetInfo, Request> activeRequests = new(50);
    internal readonly List<BundleRequest> bundleRequests = new(50);

    // Each queue is its own lock, and no code holds both.
    private readonly Queue<DataRequest> workRequests = new(50);
    private readonly Queue<DataRequest> mainRequests = new(50);
    private readonly ManualResetEventSlim workEvent = new();
    private readonly ManualResetEventSlim work2Event = new();
    private volatile bool mIsStop;
    private volatile bool work2enabled;
    private Thread? thread;
    private Thread? thread2;

    /// <summary>Thread requests that have been posted and not yet taken from the main queue.</summary>
    private int mPostedCount;

    public static PkgBundleWorker? mInstance { get; private set; }

    internal static PkgBundleWorker Instance =>
        mInstance ?? throw new InvalidOperationException("PkgBundleWorker.Init must run before asynchronous loads.");

    public static void Init()
    {
        if (mInstance is not null)
            return;
        mInstance = new Scenelet(nameof(PkgBundleWorker)).Add<PkgBundleWorker>();
        mInstance.StartThread();
        mInstance.Run(mInstance.CoUpdate());
    }

    /// <summary>The active request of an entry.</summary>
    public static Request? FindRequest(PkgBundleMgr.Dad3AssetInfo assetInfo) =>
        mInstance?.activeRequests.GetValueOrDefault(assetInfo);

    /// <summary>Lets the second thread take work, as during start-up and scene loads, or parks it.</summary>
    public static void EnableWork2(bool enabled)
    {
        if (mInstance is not { } worker)
            return;
        worker.work2enabled = enabled;
        if (enabled)
            worker.work2Event.Set();
        else
            worker.work2Event.Reset();
    }

    /// <summary>Reads up to that many queued entries on this thread, then finishes one frame's results.</summary>
    public static void Flush(int count)
    {
        if (mInstance is not { } worker)
            return;
        while (count-- > 0 && worker.TakeWork() is { } request)
            worker.WorkProcessRequest(request);
        worker.DoUpdateMain();
    }

    /// <summary>Drops every load in progress. Those who wait for one see it end with no object.</summary>
    public static void Reset()
    {
        mInstance?.StopThread();
        mInstance?.DropRequests();
        mInstance?.StartThread();
    }

    internal static Request PostDataRequest(DataRequest request)
    {
        PkgBundleWorker worker = Instance;
        worker.activeRequests[request.Entry] = request;
        worker.mPostedCount++;
        lock (worker.workRequests)
        {
            worker.workRequests.Enqueue(request);
            worker.workEvent.Set();
        }
        return request;
    }

    internal static Request PostBundleRequest(BundleRequest request)
    {
        Instance.activeRequests[request.Entry] = request;
        Instance.bundleRequests.Add(request);
        return request;
    }

    protected override void OnDestroy()
    {
        StopThread();
        DropRequests();
        PkgBundleMgr.CancelUnload();
        mInstance = null;
    }

    private static Thread StartLoader(string name, ThreadStart work)
    {
        var loader = new Thread(work) { Name = name, IsBackground = true };
        loader.Start();
        return loader;
    }

    private void StartThread()
    {
        mIsStop = false;
        workEvent.Reset();
        work2Event.Reset();
        thread = StartLoader("Talvik Asset Async Load", ThreadWorkProc);
        thread2 = StartLoader("Talvik Asset Async Load2", ThreadWork2Proc);
    }

    private void StopThread()
    {
        // Under the lock, or a thread that has just found the queue empty could clear the event and sleep on.
        lock (workRequests)
        {
            mIsStop = true;
            workEvent.Set();
        }
        work2Event.Set();
        thread?.Join();
        thread2?.Join();
        work2enabled = false;
    }

    private void ThreadWorkProc()
    {
        while (!mIsStop)
        {
            workEvent.Wait();
            if (TakeWork() is { } request)
                WorkProcessRequest(request);
        }
    }

    private void ThreadWork2Proc()
    {
        while (!mIsStop)
        {
            work2Event.Wait();
            workEvent.Wait();
            if (work2enabled && TakeWork() is { } request)
                WorkProcessRequest(request);
        }
    }

    private DataRequest? TakeWork()
    {
        lock (workRequests)
        {
            if (mIsStop)
                return null;
            if (!workRequests.TryDequeue(out DataRequest? request))
                workEvent.Reset();
            return request;
        }
    }

    private void WorkProcessRequest(DataRequest request)
    {
        try
        {
            request.mThreadId = Environment.CurrentManagedThreadId;
            request.OnWork();
        }
        catch (Exception error)
        {
            // A size of 0 would pass for an empty file.
            request.mSize = -1;
            EngineLog.Exception(error);
        }

        lock (mainRequests)
        {
            mainRequests.Enqueue(request);
            Monitor.Pulse(mainRequests);
        }
    }

    private IEnumerator CoUpdate()
    {
        while (true)
        {
            yield return null;
            DoUpdateMain();
            PkgBundleMgr.DoUpdateRequests();
        }
    }

    private void DoUpdateMain()
    {
        int budget = PkgBundleMgr.IsAnyLoading ? PkgBundleMgr.StartUpBudget : ResultsPerFrame;
        while (budget-- > 0 && TakeResult() is { } request)
        {
            activeRequests.Remove(request.Entry);
            Finish(request);
        }
    }

    private DataRequest? TakeResult()
    {
        lock (mainRequests)
        {
            // Stepped frames take no real time, and any number of them could pass before a thread gets its turn.
            while (Clock.IsStepped && mPostedCount > 0 && mainRequests.Count == 0)
                Monitor.Wait(mainRequests);
            if (mainRequests.TryDequeue(out DataRequest? request))
                mPostedCount--;
            return request;
        }
    }

    private static void Finish(DataRequest request)
    {
        try
        {
            using var scope = new Dad3ReqFoo("OnMain", request.Entry.name);
            request.OnMain();
            request.mObjResult = PkgBundleMgr.CommitLoaded(request.Entry, request.mObjResult);
        }
        catch (Exception error)
        {
            FWDebugUtil.LogError("{0}", error);
        }
        request.mReqIsDone = true;
        request.Free();
    }

    private void DropRequests()
    {
        foreach (Request request in activeRequests.Values)
            request.Abandon();
        PkgBundleMgr.DropAssetRefRequests();
        workRequests.Clear();
        mainRequests.Clear();
        bundleRequests.Clear();
        activeRequests.Clear();
        mPostedCount = 0;
    }

    /// <summary>Logs how long a step of a request took, while the timing notes are switched on.</summary>
    internal readonly struct Dad3ReqFoo(string foo, string reqName) : IDisposable
    {
        private readonly int tick = Clock.Tick;

        public void Dispose()
        {
            if (AssetBundleUri.mIsWarnEnable)
                FWDebugUtil.LogNote("Big Package Request : {0}ms, {1}, {2}", Clock.Tick - tick, foo, reqName);
        }
    }
}

/*
 * Answers background loads from what is already known, from a load already in progress, or by
 * starting a new one. A new load is routed by its source type, either to the queue of bundle
 * requests or to a data request. Each call of DoUpdateRequests first lets a pending unload run,
 * and only without one does it move the queue on. A queued request goes through its states one
 * visit at a time, leaves the queue when loaded, and is then committed or held until its
 * references have arrived. It stays among the active requests until it is committed, which lets
 * later callers join it and keeps an unload from starting.
 */
using Grelvo.Core;
using static Grelvo.Assets.PkgBundleWorker;

namespace Grelvo.Assets;

public static partial class PkgBundleMgr
{
    /// <summary>How much of each kind of work a frame takes on until the application has started.</summary>
    internal const int StartUpBudget = 100;

    /// <summary>
    /// Counts requests looked at, not requests finished: one that is still waiting uses up its
    /// share too.
    /// </summary>
    private const int BundleRequestsPerFrame = 10;

    /// <summary>
    /// Stays set while the unload runs, so posted with no job means still waiting for the loads to
    /// end, and posted with a job means running.
    /// </summary>
    private static bool mPostUnloadUnusedAssets;
    private static AssetJob? mUnloadUnusedAssets;

    /// <summary>While set, waiting bundle requests are finished synchronously.</summary>
    public static bool mForceSync { get; set; }

    /// <summary>Counts the asynchronous loads started while <see cref="mForceSync"/> is set.</summary>
    public static int mForceSyncCount { get; set; }

    /// <summary>True from <see cref="UnloadUnusedAssets"/> until that unload has finished.</summary>
    public static bool UnloadUnusedAssetsPosted => mPostUnloadUnusedAssets;

    /// <summary>The number of loads in progress.</summary>
    public static int RequestCount => mInstance?.activeRequests.Count ?? 0;

    /// <summary>True until the application has started.</summary>
    public static bool IsAnyLoading => !GameGlobal.IsAppStarted;

    /// <summary>
    /// Starts or joins the load of a name. Release the request once. No type steers the load, and a text always
    /// arrives as a <see cref="RawAsset"/>.
    /// </summary>
    public static Request LoadAsync(string file)
    {
        Dad3AssetInfo info = GetAssetInfo(file);
        // A name that is already settled gets a finished request, and nothing is queued for it.
        if (CheckDad3AssetInfo(info, out object? known))
            return RequestDone.New(info, known);
        if (FindRequest(info) is not { } active)
            return DoLoadAsync(info);
        // Callers share one request, so each of them needs a reference of its own to match its one
        // Release.
        active.AddRef();
        return active;
    }

    /// <inheritdoc cref="LoadAsync(string)"/>
    public static Request LoadAsync<T>(string name) where T : class => LoadAsync(name);

    /// <summary>As <see cref="LoadAsync(string)"/>, but the engine's part of the work is done at once.</summary>
    public static Request LoadAsyncBoost(string file)
    {
        Request request = LoadAsync(file);
        // Only a request still in the queue can be hurried. One that is waiting for its references
        // has already left it.
        if (request is BundleRequest waiting && Instance.bundleRequests.Contains(waiting))
        {
            using var scope = new ABStackWrap("LoadAsyncBoost: LoadSync", file);
            waiting.LoadAsset(LoadSync(waiting.Entry, typeof(Asset)) as Asset);
            // Examine has no case for None, so nothing would start this load again.
            waiting.mIsState = BundleRequest.State.None;
            Instance.bundleRequests.Remove(waiting);
            PostProcessBundleRequest(waiting);
        }
        // May still be unfinished here: when the object has references to wait for,
        // PostProcessBundleRequest takes the done mark back.
        return request;
    }

    /// <summary>Starts loading an indexed name, and keeps its object alive from then on.</summary>
    public static bool CacheAsync(string name)
    {
        if (!MarkCache(name, true))
            return false;
        // The mark set above keeps the object, so the request itself need not be held.
        LoadAsync(name).Release();
        return true;
    }

    public static void CacheAllAsync(string dir)
    {
        foreach (string name in GetFiles(dir))
            CacheAsync(name);
    }

    /// <summary>Asks for what nothing refers to to be freed, in the first frame with no load in progress.</summary>
    public static void UnloadUnusedAssets() => mPostUnloadUnusedAssets = true;

    /// <summary>What a loader thread runs. The size is negative on failure.</summary>
    internal static int LoadPackageRawAsync(Dad3AssetInfo info, out nint raw) =>
        PkgFunctions.getFileContent(PackageOf(info).handle, info.mFileData, out raw);

    internal static void DoUpdateRequests()
    {
        // Loads asked for during an unload are still accepted, but the queue stands still until it
        // is over.
        if (UpdateUnload())
            return;

        // An exception skips the remaining steps for this call only; the next call begins again
        // with the first.
        try
        {
            UpdateBundleRequest();
            UpdateAssetRefRequest();
            UpdateValueCache();
        }
        catch (Exception error)
        {
            FWDebugUtil.LogError("PkgBundleMgr.UpdateRequests error : {0}", error);
        }
    }

    /// <summary>For when the worker goes, as nothing would ever finish the unload.</summary>
    internal static void CancelUnload() => (mUnloadUnusedAssets, mPostUnloadUnusedAssets) = (null, false);

    private static Request DoLoadAsync(Dad3AssetInfo info)
    {
        // Counted here and again when a bundle request finishes. AssetPool_Texture compares this
        // number between its steps, and releases nothing after a step in which it has changed.
        mLoadCount++;
        if (mForceSync)
            mForceSyncCount++;
        if (mUnloadUnusedAssets is not null)
            FWDebugUtil.Log("Inner UnloadUnusedAssets LoadAsync {0}", info.name);

        switch (info.mSourceType)
        {
            case SourceType.Resources:
                return PostBundleRequest(GetBundleRequest(info, BundleRequest.State.ResourcesWait));
            case SourceType.AssetBundle:
                return PostBundleRequest(GetBundleRequest(info, BundleRequest.State.AssetFileWait));
            case SourceType.Package:
                return LoadPackageAsync(info);
            // A finished request without an object, so that the caller sees a failure instead of
            // waiting forever.
            default:
                FWDebugUtil.LogError("PkgBundleMgr.Load : bad source type {0} ", info.mSourceType);
                return RequestDone.New(info, null);
        }
    }

    private static Request LoadPackageAsync(Dad3AssetInfo info) => info.mFileType switch
    {
        Dad3FileType.Texture2D => PostDataRequest(GetRequest<Texture2D_Request>(info)),
        Dad3FileType.Raw => PostDataRequest(GetRequest<RawAsset_Request>(info)),
        Dad3FileType.AssetBundle when BundleOffset(info) is not null =>
            PostBundleRequest(GetBundleRequest(info, BundleRequest.State.BundleWait)),
        _ => RequestDone.New(info, null),
    };

    /// <summary>True while an unload is running, which holds up everything but the loader threads.</summary>
    private static bool UpdateUnload()
    {
        // Steady loading puts the unload off, since it starts only in a call that finds no active
        // request.
        if (mPostUnloadUnusedAssets && mUnloadUnusedAssets is null && RequestCount == 0)
        {
            ClearCacheValue();
            mUnloadUnusedAssets = AssetLoading.UnloadUnused();
            FWDebugUtil.Log("Resources.UnloadUnusedAssets, wait");
        }
        // Without a job this gives false and the queue may go on; with an unfinished job it gives
        // true.
        if (mUnloadUnusedAssets is not { IsDone: true })
            return mUnloadUnusedAssets is not null;

        (mUnloadUnusedAssets, mPostUnloadUnusedAssets) = (null, false);
        FWDebugUtil.Log("Resources.UnloadUnusedAssets, done");
        return false;
    }

    private static void UpdateBundleRequest()
    {
        List<BundleRequest> requests = Instance.bundleRequests;
        int budget = IsAnyLoading ? StartUpBudget : BundleRequestsPerFrame;
        // Requests that stay keep their place at the head and are looked at first next time. With
        // 25 queued and a budget of 10, if 4 of the first 10 finish, the next call sees the 6 left
        // and 4 new ones.
        for (int position = 0, end = requests.Count; position < end && budget > 0; budget--)
        {
            BundleRequest request = requests[position];
            Examine(request);
            if (request.IsDone)
            {
                mLoadCount++;
                // The next request moves into this position, so it is not advanced.
                requests.RemoveAt(position);
                // The loads that its references start are left for a later turn.
                end = requests.Count;
                PostProcessBundleRequest(request);
            }
            else
            {
                AssetLoading.Priority = PriorityFor(requests.Count);
                position++;
            }
        }
    }

    /// <summary>
    /// The start-up case stands first and wins over any backlog. After that 19 gives BelowNormal,
    /// 20 to 29 Normal, and 30 or more High.
    /// </summary>
    private static LoadPriority PriorityFor(int backlog) => backlog switch
    {
        _ when IsAnyLoading => LoadPriority.High,
        < 20 => LoadPriority.BelowNormal,
        < 30 => LoadPriority.Normal,
        _ => LoadPriority.High,
    };

    /// <summary>Takes a request one state further, when it can go.</summary>
    private static void Examine(BundleRequest request)
    {
        // One state a visit: a bundle inside a package takes a visit each for BundleWait,
        // BundleCreate and BundleLoad. A request whose operation is still running matches no case
        // and is left as it is.
        switch (request.mIsState)
        {
            case BundleRequest.State.ResourcesWait:
                Start(request, "BundleRequest.State.ResourcesWait", StartResourceLoad);
                break;
            case BundleRequest.State.AssetFileWait:
                Start(request, "BundleRequest.State.AssetWait", StartAssetFileLoad);
                break;
            case BundleRequest.State.BundleWait:
                Start(request, "BundleRequest.State.BundleWait", LoadAssetBundleInPkgAsync);
                break;
            // The pattern holds for a finished operation and also for a missing one, so a request
            // whose start failed moves on and ends without an object.
            case BundleRequest.State.BundleCreate when request.mBundleReq is not { IsDone: false }:
                StartBundleLoad(request);
                break;
            case BundleRequest.State.ResourcesLoad or BundleRequest.State.AssetFileLoad
                or BundleRequest.State.BundleLoad when request.mAssetReq is not { IsDone: false }:
                request.LoadAsset(request.mAssetReq?.Asset);
                break;
        }
    }

    private static void Start(BundleRequest request, string label, Action<BundleRequest> start)
    {
        // Tested when the request is visited, not when it was queued, so setting the flag also
        // affects requests already waiting. Those past their waiting state carry on in the
        // background.
        if (mForceSync)
        {
            LoadRequestSync(request, CacheConcat("[Boost sync]", label));
            return;
        }
        using var scope = new Dad3ReqFoo(label, request.Entry.name);
        start(request);
    }

    private static void LoadRequestSync(BundleRequest request, string opName)
    {
        using var scope = new Dad3ReqFoo(opName, request.Entry.name);
        request.LoadAsset(LoadSync(request.Entry, typeof(Asset)) as Asset);
    }

    private static void StartResourceLoad(BundleRequest request)
    {
        request.mAssetReq = BuiltinResources.LoadLater(request.Entry.name);
        request.mIsState = BundleRequest.State.ResourcesLoad;
    }

    private static void StartAssetFileLoad(BundleRequest request)
    {
        // The source data picks the container, and the file data picks the asset name within it. A
        // container that is not open leaves no operation, and the next visit ends the load with
        // null.
        AssetBundleInfo container = mAssetBundleInfos[request.Entry.mSourceData];
        request.mAssetReq = container.bundle?.LoadLater(container.mAssetNames[request.Entry.mFileData]);
        request.mIsState = BundleRequest.State.AssetFileLoad;
    }

    private static void LoadAssetBundleInPkgAsync(BundleRequest request)
    {
        // Set before the offset is checked: without an offset the request reaches StartBundleLoad
        // with no bundle and fails there, instead of being started again on each visit.
        request.mIsState = BundleRequest.State.BundleCreate;
        if (BundleOffset(request.Entry) is not { } offset)
            return;
        request.mBundleReq = Bundle.OpenLater(PackageOf(request.Entry).fileUri, offset);
        mAssetBundlesLoaded.Add(request.Entry.name);
    }

    private static void StartBundleLoad(BundleRequest request)
    {
        using var scope = new Dad3ReqFoo("BundleRequest.State.BundleCreate", request.Entry.name);
        request.mAssetReq = request.mBundleReq?.Bundle?.LoadAllLater();
        request.mIsState = BundleRequest.State.BundleLoad;
        // Ends a failed opening in this same visit.
        if (request.mAssetReq is null)
            request.LoadAsset(null);
    }

    /// <summary>
    /// Expects a request already taken out of the queue. With references to wait for, the done mark
    /// is withdrawn so that no caller takes the object before they are in place.
    /// </summary>
    private static void PostProcessBundleRequest(BundleRequest request)
    {
        if (AddAssetRefRequest(request))
            request.mAssetIsDone = false;
        else
            CommitBundleRequest(request);
    }

    private static void CommitBundleRequest(BundleRequest request)
    {
        request.mAssetIsDone = true;
        Instance.activeRequests.Remove(request.Entry);
        // The result replaces the loaded object, because the two can differ: a MeshRef, for one,
        // only stands for its mesh.
        request.mAssetObj = CommitLoaded(request.Entry, request.mAssetObj);
    }
}

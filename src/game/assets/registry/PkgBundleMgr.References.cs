/*
 * Holds back a loaded material or template until the loads of the assets it names are done.
 * AddAssetRefRequest starts those loads and queues them with the source request;
 * UpdateAssetRefRequest polls the queue and commits each source whose loads are done. Both work on
 * mAssetRefRequests, which WaitsFor also searches to keep entries from waiting on each other.
 */
using Grelvo.Core;

namespace Grelvo.Assets;

// An asynchronous load whose object names other assets stays active until those are loaded too.
public static partial class PkgBundleMgr
{
    private const int ShortReferenceBacklog = 20;

    private static readonly List<PrefabRefRequest> mAssetRefRequests = new(50);
    private static readonly CacheList<PrefabRefRequest> mCacheAssetRefRequests = new(20);

    /// <summary>
    /// Read again on each pass of the update loop, so it can shrink midway: with nothing loading
    /// and 22 waiting, two finish, 20 remain, and the limit drops from 5 to 2.
    /// </summary>
    private static int ReferenceBudget =>
        IsAnyLoading ? StartUpBudget : mAssetRefRequests.Count <= ShortReferenceBacklog ? 2 : 5;

    internal static void DropAssetRefRequests() => mAssetRefRequests.Clear();

    /// <summary>Starts the loads of what a finished request's object refers to. False when there are none.</summary>
    private static bool AddAssetRefRequest(PkgBundleWorker.BundleRequest request)
    {
        if (request.asset is not { } asset)
            return false;

        Dad3AssetInfo info = request.Entry;
        info.VerifyLoadType(asset);
        IEnumerable<string>? names = (info.mLoadType, asset) switch
        {
            (LoadType.MaterialRef, MaterialRef material) => material.References(info.name),
            (LoadType.PrefabRef, Template template) => template.Root.Get<PrefabRef>()?.References(),
            _ => null,
        };
        if (names is null)
            return false;

        PrefabRefRequest waiting = mCacheAssetRefRequests.Get();
        // If A already waits on B and B names A, A is left out here; otherwise neither would ever
        // finish.
        foreach (string name in names.Where(name => !WaitsFor(Find(name), info)))
            waiting.mRequests.Add(LoadAsync(name));
        if (waiting.mRequests.Count == 0)
        {
            mCacheAssetRefRequests.Put(waiting);
            return false;
        }

        waiting.mSource = request;
        mAssetRefRequests.Add(waiting);
        return true;
    }

    /// <summary>Whether an entry is, or waits on, another. That other one must then not wait on it in turn.</summary>
    private static bool WaitsFor(Dad3AssetInfo? entry, Dad3AssetInfo other) =>
        entry == other || mAssetRefRequests.Any(waiting =>
            waiting.mSource!.Entry == entry && waiting.mRequests.Any(part => WaitsFor(part.Entry, other)));

    private static void UpdateAssetRefRequest()
    {
        // The position stays put after a removal, as the next wait slides into it. Waits that are
        // not done use up no budget.
        for (int position = 0, finished = 0; position < mAssetRefRequests.Count && finished < ReferenceBudget;)
        {
            PrefabRefRequest waiting = mAssetRefRequests[position];
            if (!waiting.CheckDone())
            {
                position++;
                continue;
            }

            mAssetRefRequests.RemoveAt(position);
            ResolveReferences(waiting.mSource!);
            waiting.Clear();
            mCacheAssetRefRequests.Put(waiting);
            finished++;
        }
    }

    private static void ResolveReferences(PkgBundleWorker.BundleRequest source)
    {
        // A failed commit is only logged, so the wait's record is still recycled and later ones
        // get their turn.
        try
        {
            CommitBundleRequest(source);
        }
        catch (Exception error)
        {
            FWDebugUtil.LogError("PrefabRef error : {0}", error.Message);
        }
    }
}

/*
 * Keeps the list of pools and runs two endless jobs over it, both started by Init. One steps
 * through the pools to expire idle objects and templates; the other turns queued requests into
 * instances, a few per frame. An asynchronous pool hands out an empty shell and calls QueueLoad,
 * and a later pass of CommitRequests fills that shell through PrefabPool.CheckCommit.
 */
using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>Owns the template pools, ages out what lies unused in them and fills their deferred spawns.</summary>
public sealed class PrefabManager : Behaviour
{
    private const int BacklogPerExtraInstance = 10;
    private const int MaxInstancesPerFrame = 5;

    internal readonly List<PrefabPool> m_Pools = new(10);

    private readonly List<CacheRequest> m_Requests = new(20);

    public static PrefabManager? mInstance { get; private set; }

    /// <summary>Null until <see cref="Init"/>.</summary>
    public static PrefabPool_ObjectsPool? mObjectsPool { get; private set; }

    public static void Init()
    {
        if (mInstance is not null)
            return;

        PrefabManager manager = mInstance = new Scenelet(nameof(PrefabManager)).Add<PrefabManager>();
        manager.Run(manager.CheckIdle());
        manager.Run(manager.CheckAsync());
        // The base constructor adds the new pool to m_Pools, so both jobs reach it through the
        // manager.
        mObjectsPool = new PrefabPool_ObjectsPool(manager);
    }

    /// <summary>Clears every pool, as before an unload of unused assets.</summary>
    public static void Clear() => mInstance?.m_Pools.ForEach(pool => pool.Clear());

    /// <summary>Makes every pool forget every path, the failed ones too.</summary>
    public static void RetryPrefabPool()
    {
        mInstance?.m_Pools.ForEach(pool => pool.RetrySection());
        mInstance?.m_Requests.Clear();
    }

    /// <summary>Has the empty shells of a cache filled, after loading its template if need be.</summary>
    internal void QueueLoad(PrefabPool.Cache cache)
    {
        // The Async state marks a cache as queued, so further spawns only add shells, which the
        // pending request fills too.
        if (cache.mIsState == CacheState.Async)
            return;
        cache.mIsState = CacheState.Async;
        m_Requests.Add(new CacheRequest(cache, cache.asset.IsAlive() ? null : PkgBundleMgr.LoadAsync(cache.file)));
    }

    protected override void OnDestroy() => (mInstance, mObjectsPool) = (null, null);

    private IEnumerator CheckIdle() => IdleExpiry.CoWalk(m_Pools, (pool, index) => pool.CheckCacheIdle(index));

    private IEnumerator CheckAsync()
    {
        while (true)
        {
            // Waits outside the try, as C# forbids yielding in a try with a catch; an exception
            // that escaped would end the iterator.
            yield return null;
            try
            {
                CommitRequests();
            }
            catch (Exception error)
            {
                FWDebugUtil.Exception(error, nameof(PrefabManager));
            }
        }
    }

    private void CommitRequests()
    {
        // Grows with the backlog: 9 requests allow 1 instance, 25 allow 3, and 40 or more allow 5.
        int budget = Math.Min(1 + m_Requests.Count / BacklogPerExtraInstance, MaxInstancesPerFrame);
        for (int i = 0; i < m_Requests.Count; i++)
        {
            (PrefabPool.Cache cache, Request? request) = m_Requests[i];
            if (request is { IsDone: false })
                continue;
            if (request is not null)
                cache.asset = request.asset as Template;

            budget = PrefabPool.CheckCommit(cache, budget);
            // With the budget spent, the request stays queued even if its last shell was just
            // filled; the next pass finds none empty and removes it.
            if (budget <= 0)
                return;

            m_Requests.RemoveAt(i--);
            request?.Release();
            // CheckCommit sets Fail when the template is null, and that must survive, since Spawn
            // refuses such a cache.
            if (cache.mIsState != CacheState.Fail)
                (cache.mIsState, cache.tick) = (CacheState.Done, Clock.Tick);
        }
    }

    private readonly record struct CacheRequest(PrefabPool.Cache cache, Request? request);
}

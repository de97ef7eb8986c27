using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>Keeps loaded assets of one type by path, and lets go of each two minutes after its last use.</summary>
public abstract class AssetPool
{
    private const int mAssetLife = 120_000;
    private const int CachesPerIdleStep = 21;

    private readonly AssetPoolManager mOwnerMgr;
    private readonly Type mAssetType;
    private readonly Dictionary<string, Cache> mCacheDic = new(20);
    private readonly List<Cache> mCacheList = new(20);

    /// <summary>Holds nothing: it only names the pool in the scene.</summary>
    private Scenelet mPoolParent;

    private protected AssetPool(AssetPoolManager owner, Type assetType)
    {
        mOwnerMgr = owner;
        mAssetType = assetType;
        mPoolParent = new Scenelet(mPoolName, owner.Transform);
        owner.mPoolsList.Add(this);
    }

    public string mPoolName => mAssetType.Name;

    /// <summary>Makes an asset the cache's own; a null one makes the cache fail.</summary>
    public static bool CommitAsset(Cache cache, Asset? asset)
    {
        cache.Hold(asset, asset is null ? CacheState.Fail : CacheState.Done);
        cache.tick = Clock.Tick;
        return asset is not null;
    }

    /// <summary>The cache of a path with its asset in it; null when that cannot be loaded.</summary>
    public Cache? Load(string uri) => CacheOf(uri) is var cache && cache.Load() ? cache : null;

    /// <summary>The cache of a path, whose state the caller watches; null when its load has failed.</summary>
    public Cache? LoadAsync(string uri) => CacheOf(uri) is var cache && cache.LoadAsync() ? cache : null;

    public T? LoadAsset<T>(string uri) where T : Asset => Load(uri)?.asset as T;

    /// <summary>Lets go of every loaded asset. Failed and pending caches stay as they are.</summary>
    public void Clear()
    {
        foreach (Cache cache in mCacheList)
            cache.LetGo();
    }

    /// <summary>One step of the idle expiry, which lets go of one asset at most. Gives where to resume.</summary>
    internal int Mgr_CheckIdle(int index)
    {
        for (int position = index; position < index + CachesPerIdleStep; position++)
        {
            if (position >= mCacheList.Count)
                return IdleExpiry.Finished;

            Cache cache = mCacheList[position];
            if (cache.IsDone && IdleExpiry.IsOlder(cache.tick, mAssetLife))
            {
                cache.LetGo();
                return position + 1;
            }

            // It stays in the map, so that the path keeps failing.
            if (cache.IsFail)
            {
                mCacheList.RemoveAt(position);
                return position;
            }
        }
        return index + CachesPerIdleStep;
    }

    internal virtual void Mgr_Reset()
    {
        mCacheDic.Clear();
        mCacheList.Clear();
        mPoolParent.DestroyNow();
        mPoolParent = new Scenelet(mPoolName, mOwnerMgr.Transform);
    }

    private protected void LetGo(string uri) => mCacheDic.GetValueOrDefault(uri)?.LetGo();

    private Cache CacheOf(string uri)
    {
        if (!mCacheDic.TryGetValue(uri, out Cache? cache))
        {
            mCacheDic[uri] = cache = new Cache(this, uri);
            mCacheList.Add(cache);
        }
        return cache;
    }

    /// <summary>The pool's hold on one path.</summary>
    public sealed class Cache(AssetPool pool, string uri)
    {
        public string fileUri { get; } = uri;

        public Asset? asset { get; private set; }

        /// <summary>The tick of the last use.</summary>
        public int tick { get; internal set; }

        public CacheState mIsState { get; private set; }

        public bool IsNone => mIsState == CacheState.None;

        public bool IsFail => mIsState == CacheState.Fail;

        public bool IsDone => mIsState == CacheState.Done;

        public bool IsAsync => mIsState == CacheState.Async;

        /// <summary>Loads the asset now unless it is held, overtaking a background load. False on failure.</summary>
        public bool Load()
        {
            if (IsFail)
                return false;
            if (CommitAsset(this, asset.OrNull() ?? PkgBundleMgr.Load(fileUri, pool.mAssetType) as Asset))
                return true;
            FWDebugUtil.LogFaultIf(PkgBundleMgr.CountsAgainstRelease(fileUri), "[AssetPool] failed load asset {0}", fileUri);
            return false;
        }

        /// <summary>Starts a background load unless the asset is held or on its way. False on failure.</summary>
        public bool LoadAsync()
        {
            if (IsDone && asset.IsAlive())
                tick = Clock.Tick;
            else if (IsNone || IsDone)
                StartLoad();
            return !IsFail;
        }

        internal void Hold(Asset? held, CacheState state) => (asset, mIsState) = (held, state);

        internal void LetGo()
        {
            if (IsDone)
                Hold(null, CacheState.None);
        }

        private void StartLoad()
        {
            if (PkgBundleMgr.GetAsset<Asset>(fileUri) is { } live)
            {
                Hold(live, CacheState.Done);
                return;
            }

            Request request = PkgBundleMgr.LoadAsync(fileUri);
            Hold(null, CacheState.Async);
            pool.mOwnerMgr.Await(this, request);
        }
    }
}

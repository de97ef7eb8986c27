using Grelvo.Core;
using Grelvo.Platform.Ui;

namespace Grelvo.Assets;

/// <summary>Spawns scene objects from templates by path, and keeps recycled ones, unchanged, for reuse.</summary>
/// <remarks>
/// A subclass may wrap each instance in an empty shell (<see cref="mIsSharedRecycle"/>), or hand out shells at once and
/// fill them when the template has been loaded in the background (<see cref="mIsAsync"/>).
/// </remarks>
public class PrefabPool
{
    // How long a recycled object and a template are kept unused, in milliseconds despite the names.
    private const int mFramesLifeItem = 30_000;
    private const int mFramesLifeCache = 180_000;

    private readonly PrefabManager mOwnerMgr;
    private readonly Dictionary<string, Cache> mCacheDic = new(20);
    private readonly List<Cache> mCacheList = new(20);
    private readonly Stack<PrefabItem> mSharedObjects = new(50);

    /// <summary>A pool whose section is a panel, as widgets are created under it.</summary>
    public PrefabPool(PrefabManager owner, string name) : this(owner, name, typeof(Template)) =>
        mPoolSharedSection.Add<Panel>();

    /// <summary>A pool that is named after a type.</summary>
    public PrefabPool(PrefabManager owner, Type type) : this(owner, type.Name, type)
    {
    }

    private PrefabPool(PrefabManager owner, string name, Type type)
    {
        (mOwnerMgr, prefabTypeName, prefabType) = (owner, name, type);
        mPoolSharedSection = new Scenelet(name, owner.Transform);
        owner.m_Pools.Add(this);
    }

    public Type prefabType { get; }

    public string prefabTypeName { get; }

    /// <summary>Recycled objects wait under this one, inactive.</summary>
    public Scenelet mPoolSharedSection { get; private set; }

    protected bool mIsSharedRecycle { get; init; }

    protected bool mIsAsync { get; init; }

    /// <summary>An active object under the parent, the last one recycled first; null when the load fails.</summary>
    public PrefabItem? Spawn(string file, Transform? parent)
    {
        if (!mCacheDic.TryGetValue(file, out Cache? cache))
        {
            mCacheDic[file] = cache = OnCreateCache(file);
            mCacheList.Add(cache);
        }
        if (cache.mIsState == CacheState.Fail || (TakeFreeItem(cache) ?? LoadItem(cache)) is not { } item)
            return null;

        item.ReSpawn.Transform.SetParent(parent, keepWorld: true);
        item.ReSpawn.Active = true;
        PrefabPool_OnSpawnItem(item);
        if (item is { mGo: not null, mIsLoaded: false })
        {
            item.mIsLoaded = true;
            PrefabPool_PrefabItemLoad(item);
        }
        return item;
    }

    public void Recycle(PrefabItem item)
    {
        if (item is not { IsFree: false, cache: { } cache })
            return;

        // Marked first: the object's disable callbacks may hand it back again.
        item.IsFree = true;
        item.Tick = Clock.Tick;
        item.ReSpawn.Active = false;
        item.ReSpawn.Transform.SetParent(mPoolSharedSection.Transform, keepWorld: false);
        cache.freeObjects.Add(item);
    }

    /// <summary>Drops the templates, the recycled objects and the spare shells. Objects in use are untouched.</summary>
    public void Clear()
    {
        for (int i = mCacheList.Count - 1; i >= 0; i--)
        {
            Cache cache = mCacheList[i];
            cache.LetGo();
            while (cache.freeObjects.Count > 0)
                FreeItem(cache, cache.freeObjects.Count - 1);
            ForgetDestroyed(cache);
        }

        while (mSharedObjects.TryPop(out PrefabItem? shell))
            shell.ReSpawn.Destroy();
    }

    /// <summary>Forgets every path, the failed ones too, and everything that waits for reuse.</summary>
    public virtual void RetrySection()
    {
        mCacheDic.Clear();
        mCacheList.Clear();
        mSharedObjects.Clear();
        mPoolSharedSection.DestroyNow();
        mPoolSharedSection = new Scenelet(prefabTypeName, mOwnerMgr.Transform);
    }

    /// <summary>One step of the idle expiry, which frees one object at most. Gives where to resume.</summary>
    internal int CheckCacheIdle(int index)
    {
        for (; index < mCacheList.Count; index++)
        {
            Cache cache = mCacheList[index];
            ForgetDestroyed(cache);
            if (IdleExpiry.IsOlder(cache.tick, mFramesLifeCache))
                cache.LetGo();

            int stale = cache.freeObjects.FindLastIndex(
                static item => IdleExpiry.IsOlder(item.Tick, mFramesLifeItem));
            if (stale < 0)
                continue;
            FreeItem(cache, stale);
            return index;
        }
        return IdleExpiry.Finished;
    }

    /// <summary>Fills at most that many empty shells of a cache, and gives what is left of the budget.</summary>
    internal static int CheckCommit(Cache cache, int budget)
    {
        if (cache.asset is null)
        {
            cache.mIsState = CacheState.Fail;
            return budget;
        }

        for (int i = 0; i < cache.spawnedObjects.Count && budget > 0; i++)
        {
            if (cache.spawnedObjects[i] is not { mGo: null, IsLost: false } shell)
                continue;
            shell.mGo = InstantiateItem(cache, shell.ReSpawn);
            budget--;
        }
        return budget;
    }

    /// <summary>Runs at every spawn.</summary>
    protected virtual void PrefabPool_OnSpawnItem(PrefabItem item) { }

    /// <summary>Runs at the first spawn of each instance.</summary>
    protected virtual void PrefabPool_PrefabItemLoad(PrefabItem item) { }

    /// <summary>Runs when a shell has been emptied.</summary>
    protected virtual void PrefabPool_PrefabItemFree(PrefabItem item) { }

    /// <summary>Runs when an object that was handed out is found destroyed.</summary>
    protected virtual void OnItemLost(PrefabItem item) { }

    protected virtual Cache OnCreateCache(string file) => new(file) { tick = Clock.Tick };

    /// <summary>Loads a cache's template at once. False when that fails.</summary>
    protected virtual bool LoadAsset(Cache cache)
    {
        cache.asset = PkgBundleMgr.Load<Template>(cache.file);
        cache.mIsState = cache.asset is null ? CacheState.Fail : CacheState.Done;
        if (cache.asset is null)
        {
            FWDebugUtil.LogFaultIf(PkgBundleMgr.CountsAgainstRelease(cache.file), "[PrefabPool] failed load asset {0}",
                cache.file);
        }
        return cache.asset is not null;
    }

    private static PrefabItem? TakeFreeItem(Cache cache)
    {
        while (cache.freeObjects.Count > 0)
        {
            PrefabItem item = cache.freeObjects[^1];
            cache.freeObjects.RemoveAt(cache.freeObjects.Count - 1);
            item.IsFree = false;
            if (!item.IsLost)
                return item;
            cache.spawnedObjects.Remove(item);
            FWDebugUtil.LogWarning("PrefabItem, {0}", cache.file);
        }
        return null;
    }

    private static Scenelet InstantiateItem(Cache cache, Scenelet parent)
    {
        cache.tick = Clock.Tick;
        Scenelet instance = cache.asset!.Instantiate(parent.Transform);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalAngles = Vector3.Zero;
        return instance;
    }

    private static PrefabItem Enlist(PrefabItem item, Cache cache)
    {
        (item.cache, item.IsFree, item.mIsLoaded) = (cache, false, false);
        cache.spawnedObjects.Add(item);
        return item;
    }

    private PrefabItem? LoadItem(Cache cache)
    {
        if (mIsAsync)
        {
            mOwnerMgr.QueueLoad(cache);
            return TakeShell(cache);
        }
        if (!cache.asset.IsAlive() && !LoadAsset(cache))
            return null;

        PrefabItem? shell = mIsSharedRecycle ? TakeShell(cache) : null;
        Scenelet instance = InstantiateItem(cache, shell?.ReSpawn ?? mPoolSharedSection);
        PrefabItem item = shell ?? Enlist(new PrefabItem(instance), cache);
        item.mGo = instance;
        return item;
    }

    private PrefabItem TakeShell(Cache cache) => Enlist(
        mSharedObjects.TryPop(out PrefabItem? spare)
            ? spare
            : new PrefabItem(new Scenelet(cache.file, mPoolSharedSection.Transform)),
        cache);

    // An object without a PrefabDestroyer dies unnoticed with its parent, and its item would keep it in memory.
    private void ForgetDestroyed(Cache cache)
    {
        for (int i = cache.spawnedObjects.Count - 1; i >= 0; i--)
        {
            if (cache.spawnedObjects[i] is not { IsFree: false, ReSpawn.IsDestroyed: true } item)
                continue;
            cache.spawnedObjects.RemoveAt(i);
            OnItemLost(item);
        }
    }

    private void FreeItem(Cache cache, int freeIndex)
    {
        PrefabItem item = cache.freeObjects[freeIndex];
        cache.freeObjects.RemoveAt(freeIndex);
        cache.spawnedObjects.Remove(item);
        bool isShell = item.ReSpawn != item.mGo && !item.ReSpawn.IsDestroyed;
        (item.cache, item.mGo) = (null, null);
        if (!isShell)
        {
            item.ReSpawn.Destroy();
            return;
        }

        while (item.ReSpawn.Transform.Children is [.., Transform last])
            last.Scenelet.DestroyNow();
        item.ReSpawn.Name = "shared";
        mSharedObjects.Push(item);
        PrefabPool_PrefabItemFree(item);
    }

    /// <summary>The pool's template and instances for one path.</summary>
    public sealed class Cache(string path)
    {
        public string file { get; } = path;

        /// <summary>The tick of the last instantiation or commit.</summary>
        public int tick { get; set; }

        public CacheState mIsState { get; set; }

        public Template? asset { get; set; }

        internal List<PrefabItem> freeObjects { get; } = new(10);

        /// <summary>Every instance, in use or free.</summary>
        internal List<PrefabItem> spawnedObjects { get; } = new(10);

        internal void LetGo()
        {
            if (mIsState == CacheState.Done)
                (asset, mIsState) = (null, CacheState.None);
        }
    }
}

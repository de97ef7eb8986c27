using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>Loads sprite-animation clips on demand, and plays each in the frame in which it has arrived.</summary>
public sealed class AssetPool_SpriteAnim(AssetPoolManager owner) : AssetPoolX<SpriteClip>(owner)
{
    private const string Folder = "SpritesList/";

    private readonly List<SpriteAnim> mSpritesList = new(20);

    /// <summary>Null stands for a clip that does not exist, so that it is reported once for each pool id.</summary>
    private readonly Dictionary<(int PoolId, string Clip), Cache?> mCachesDic = new(100, KeyComparer.Instance);

    /// <summary>Plays a clip now, or after its load and earlier requests. False when it is missing.</summary>
    public bool Play(SpriteAnim animator, string clipname, float speed)
    {
        if (Get(animator, clipname) is not { } cache)
            return false;
        if (cache.IsDone && !animator.HaveAnimationRequest())
            return new Request(cache, speed).PlayOn(animator);

        animator.mRequestsList.Enqueue(new Request(cache, speed));
        if (!mSpritesList.Contains(animator))
            mSpritesList.Add(animator);
        return true;
    }

    /// <summary>Loads a clip at once; null when it is missing.</summary>
    public SpriteClip? Load(SpriteAnim animator, string source)
    {
        if (!mCachesDic.TryGetValue((animator.mSpriteAnimIdForPool, source), out Cache? cache))
            return GetUri(source) is { } uri ? LoadAsset<SpriteClip>(uri) : null;
        return cache?.Load() == true ? cache.asset as SpriteClip : null;
    }

    /// <summary>Forgets the clips that a component is still waiting to play.</summary>
    public static void ClearRequestsList(SpriteAnim animator) => animator.mRequestsList.Clear();

    internal void Tick() => mSpritesList.RemoveAll(static animator => animator.IsDestroyed || PlayArrived(animator));

    internal override void Mgr_Reset()
    {
        // Their loads are forgotten, so a request left at the head would hold up all later ones.
        mSpritesList.ForEach(ClearRequestsList);
        mSpritesList.Clear();
        mCachesDic.Clear();
        base.Mgr_Reset();
    }

    /// <summary>True when no request is left.</summary>
    private static bool PlayArrived(SpriteAnim animator)
    {
        while (animator.mRequestsList.TryPeek(out Request request) && !request.mCache.IsAsync)
            animator.mRequestsList.Dequeue().PlayOn(animator);
        return !animator.HaveAnimationRequest();
    }

    private static string? GetUri(string clipname)
    {
        string uri = Folder + clipname;
        if (PkgBundleMgr.Exists(uri))
            return uri;
        FWDebugUtil.LogFault("没有找到动画, {0}目录=>{1}", clipname, uri);
        return null;
    }

    private Cache? Get(SpriteAnim animator, string clipname)
    {
        (int, string) key = (animator.mSpriteAnimIdForPool, clipname);
        if (mCachesDic.TryGetValue(key, out Cache? cache))
            cache?.LoadAsync();
        else
            mCachesDic[key] = cache = GetUri(clipname) is { } uri ? LoadAsync(uri) : null;
        return cache;
    }

    internal readonly record struct Request(Cache mCache, float Speed)
    {
        public bool PlayOn(SpriteAnim animator)
        {
            if (mCache.asset is not SpriteClip clip)
                return false;
            animator.Play(clip, Speed);
            return true;
        }
    }

    /// <summary>
    /// Compares keys as their tuple does. The default comparer of a tuple with a number in it is made at run time, in
    /// the frame that first plays a clip.
    /// </summary>
    private sealed class KeyComparer : IEqualityComparer<(int PoolId, string Clip)>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals((int PoolId, string Clip) x, (int PoolId, string Clip) y) =>
            x.PoolId == y.PoolId && string.Equals(x.Clip, y.Clip, StringComparison.Ordinal);

        public int GetHashCode((int PoolId, string Clip) key) => HashCode.Combine(key.PoolId, key.Clip);
    }
}

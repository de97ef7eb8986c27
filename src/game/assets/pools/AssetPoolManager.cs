namespace Grelvo.Assets;

/// <summary>Owns the five asset pools, finishes their background loads and runs their housekeeping.</summary>
/// <remarks>The pools are null until <see cref="Init"/>.</remarks>
public sealed class AssetPoolManager : Behaviour
{
    internal readonly List<AssetPool> mPoolsList = new(10);

    private readonly List<CacheRequest> mRequestsList = new(20);

    public static AssetPoolManager? mInstance { get; private set; }

    public static AssetPoolX<Template>? mPrefabPool { get; private set; }

    public static AssetPoolX<Material>? mMatrlsPool { get; private set; }

    public static AssetPoolX<AudioClip>? mSoundsPool { get; private set; }

    public static AssetPool_Texture? mTexturesPool { get; private set; }

    public static AssetPool_SpriteAnim? mSpritesAnimPool { get; private set; }

    public static void Init()
    {
        if (mInstance is not null)
            return;

        AssetPoolManager manager = mInstance = new Scenelet(nameof(AssetPoolManager)).Add<AssetPoolManager>();
        manager.Run(manager.CheckIdle());
        manager.Run(manager.CheckTexture());
        mPrefabPool = new AssetPoolX<Template>(manager);
        mMatrlsPool = new AssetPoolX<Material>(manager);
        mSoundsPool = new AssetPoolX<AudioClip>(manager);
        mTexturesPool = new AssetPool_Texture(manager);
        mSpritesAnimPool = new AssetPool_SpriteAnim(manager);
    }

    /// <summary>Lets go of materials, sounds and textures, as before an unload. Templates and clips stay.</summary>
    public static void Clear()
    {
        mMatrlsPool?.Clear();
        mSoundsPool?.Clear();
        mTexturesPool?.Clear();
    }

    /// <summary>Makes every pool forget every path, the failed ones too.</summary>
    public static void ResetPool()
    {
        mInstance?.mPoolsList.ForEach(pool => pool.Mgr_Reset());
        mInstance?.mRequestsList.Clear();
    }

    /// <summary>Commits a request to a cache once it is done, which may be now.</summary>
    internal void Await(AssetPool.Cache cache, Request request)
    {
        var pending = new CacheRequest(cache, request);
        if (!pending.TryCommit())
            mRequestsList.Add(pending);
    }

    protected override void OnUpdate()
    {
        mRequestsList.RemoveAll(static pending => pending.TryCommit());
        mSpritesAnimPool?.Tick();
    }

    protected override void OnDestroy() =>
        (mInstance, mPrefabPool, mMatrlsPool, mSoundsPool, mTexturesPool, mSpritesAnimPool) =
        (null, null, null, null, null, null);

    private IEnumerator CheckIdle() => IdleExpiry.CoWalk(mPoolsList, (pool, index) => pool.Mgr_CheckIdle(index));

    private IEnumerator CheckTexture()
    {
        while (mPoolsList.Count == 0)
            yield return IdleExpiry.WaitForPools;

        while (true)
        {
            yield return Wait.EndOfFrame;
            mTexturesPool?.Tick();
        }
    }

    private readonly record struct CacheRequest(AssetPool.Cache cache, Request request)
    {
        public bool TryCommit()
        {
            if (!request.IsDone)
                return false;
            AssetPool.CommitAsset(cache, request.asset);
            request.Release();
            return true;
        }
    }
}

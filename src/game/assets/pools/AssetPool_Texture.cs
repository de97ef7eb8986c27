using Grelvo.Core;
using Grelvo.Platform.Ui;

namespace Grelvo.Assets;

/// <summary>
/// The texture pool. Textures are the largest assets, so every few hundred frames in which nothing has been loaded it
/// releases one that has been handed back, or the lazy atlases that nothing draws with.
/// </summary>
public sealed class AssetPool_Texture(AssetPoolManager owner) : AssetPoolX<Texture>(owner)
{
    private const int mDelayConst = 450;

    /// <summary>How many frames sooner the next step comes after one that found something to do.</summary>
    private const int mDelayReduce = 40;

    /// <summary>With more lazy atlases than this, they are matched to the draw calls by texture in one pass.</summary>
    private const int mUsingMapCount = 5;

    private readonly List<string> mAllAssets = new(50);
    private readonly List<Atlas> mAllAtlas = new(10);
    private readonly List<Texture> mAllTextures = new(10);
    private readonly List<WeakReference<Atlas>> mAllWeakAtlas = new(10);
    private int mLoadCount;
    private int mDrawCallIndex;
    private int mDirtyFrame;
    private int mDelay = mDelayConst;

    /// <summary>Takes back the texture of a path from a widget that is done with it.</summary>
    public void Add(string? uri)
    {
        if (!string.IsNullOrEmpty(uri))
            Enlist(mAllAssets, uri);
    }

    /// <summary>Queues an atlas for release. Ignored while atlases unload by themselves.</summary>
    public void Add(Atlas? atlas)
    {
        if (!GameGlobal.IsEnableAtlasAutoUnload && atlas is not null && Enlist(mAllAtlas, atlas))
            mDelay = atlas.mUnloadFrame;
    }

    /// <summary>Queues a texture to be destroyed, unless it is being drawn when its turn comes.</summary>
    public void Add(Texture? texture)
    {
        if (texture is not null)
            Enlist(mAllTextures, texture);
    }

    /// <summary>Starts watching a lazy atlas that has loaded its material.</summary>
    public void RegisterLazyAtlas(Atlas atlas)
    {
        if (!GameGlobal.IsEnableAtlasAutoUnload || !atlas.IsLazyAtlas
            || mAllWeakAtlas.Exists(weak => AtlasOf(weak) == atlas))
            return;
        mAllWeakAtlas.Add(new WeakReference<Atlas>(atlas));
        FWDebugUtil.LogNote("AssetPool_Texture UIAtlas Register: {0}", atlas.Name);
    }

    internal static void LogUnload(Atlas atlas) =>
        FWDebugUtil.LogNote("AssetPool_Texture UIAtlas Unload: {0}", atlas.Name);

    /// <summary>The housekeeping at the end of each frame.</summary>
    internal void Tick()
    {
        if (Clock.Frame - mDirtyFrame < mDelay)
            return;
        mDirtyFrame = Clock.Frame;
        if (PkgBundleMgr.IsAssetUnsafe)
            return;
        if (mLoadCount != PkgBundleMgr.mLoadCount)
        {
            mLoadCount = PkgBundleMgr.mLoadCount;
            return;
        }

        if (!TickLazyAtlas() && (ReleaseAtlas() || ReleaseTexture() || ReleasePath()))
            mDirtyFrame -= mDelayReduce;
    }

    private static Atlas? AtlasOf(WeakReference<Atlas> weak) =>
        weak.TryGetTarget(out Atlas? atlas) ? atlas.OrNull() : null;

    private bool Enlist<T>(List<T> list, T item)
    {
        mDirtyFrame = Clock.Frame;
        if (list.Contains(item))
            return false;
        list.Add(item);
        return true;
    }

    private bool ReleaseAtlas()
    {
        if (mAllAtlas is not [Atlas atlas, ..])
            return false;
        mAllAtlas.RemoveAt(0);
        if (atlas.Unload())
            LogUnload(atlas);
        mDelay = mAllAtlas is [Atlas next, ..] ? next.mUnloadFrame : mDelayConst;
        return true;
    }

    private bool ReleaseTexture()
    {
        if (mAllTextures is not [Texture texture, ..])
            return false;
        mAllTextures.RemoveAt(0);
        if (!DrawCall.CheckActiveTexture(texture))
            texture.DestroyNow();
        return true;
    }

    private bool ReleasePath()
    {
        if (mAllAssets is not [.., string uri])
            return false;
        Texture? texture = PkgBundleMgr.GetAsset<Texture>(uri);
        if (texture is null && PkgBundleMgr.CheckAsyncRequest(uri))
            return false;

        mAllAssets.RemoveAt(mAllAssets.Count - 1);
        if (texture is null || DrawCall.CheckActiveTexture(texture))
            return true;

        // A texture of a bundle may be linked from other assets, so it is only let go.
        LetGo(uri);
        if (PkgBundleMgr.GetAssetInfo(uri) is
            { mSourceType: PkgBundleMgr.SourceType.Package, mFileType: Dad3FileType.Texture2D })
        {
            FWDebugUtil.LogNote("AssetPool_Texture Object.Destroy: {0}", uri);
            texture.DestroyNow();
        }
        return true;
    }

    /// <summary>Unloads the lazy atlases that are not drawn. True when fewer are watched afterwards.</summary>
    private bool TickLazyAtlas()
    {
        if (!GameGlobal.IsEnableAtlasAutoUnload)
            mAllWeakAtlas.Clear();
        int watched = mAllWeakAtlas.Count;
        if (watched == 0 || mDrawCallIndex == DrawCall.drawIndex)
            return false;

        mDrawCallIndex = DrawCall.drawIndex;
        try
        {
            if (watched <= mUsingMapCount)
                mAllWeakAtlas.RemoveAll(weak => AtlasOf(weak)?.Unload() ?? true);
            else
                UnloadByTexture();
        }
        catch (Exception error)
        {
            FWDebugUtil.LogError("Tick, LazyAtlas exception {0}", error);
        }
        return mAllWeakAtlas.Count < watched;
    }

    private void UnloadByTexture()
    {
        mAllWeakAtlas.RemoveAll(weak => AtlasOf(weak)?.GetTexture() is null);
        HashSet<Texture?> drawn = [];
        foreach (DrawCall call in DrawCall.Active)
            drawn.Add(call.Texture);

        // Chosen before any is unloaded: atlases may share a material, and lose its texture together.
        mAllWeakAtlas.FindAll(weak => !drawn.Contains(AtlasOf(weak)?.GetTexture())).ForEach(OnUnloadLazyAtlas);
    }

    private void OnUnloadLazyAtlas(WeakReference<Atlas> weak)
    {
        mAllWeakAtlas.Remove(weak);
        if (AtlasOf(weak) is { } atlas)
            atlas.UnloadData();
        else
            FWDebugUtil.LogError("Faild unload lazy atlas!");
    }
}

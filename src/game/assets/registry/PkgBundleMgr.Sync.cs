using System.Buffers.Binary;
using Grelvo.Core;

namespace Grelvo.Assets;

public static partial class PkgBundleMgr
{
    /// <summary>Width and height in 16 bits each, then a byte each of format, mip flag, filter and wrap.</summary>
    private const int TextureHeaderSize = 8;
    private const int BigTexturePixels = 2048 * 1024;

    /// <summary>The names of the bundles inside packages that are open at this moment.</summary>
    public static HashSet<string> mAssetBundlesLoaded { get; } = [];

    /// <summary>
    /// The object of a name, loaded now unless someone still holds it; null when it cannot be loaded. The type only
    /// decides whether a text comes as a <see cref="RawAsset"/>.
    /// </summary>
    public static object? Load(string name, Type type)
    {
        using var scope = new ABStackWrap("PkgBundleMgr.Load", name);
        return LoadAuto(name, type);
    }

    /// <summary>As <see cref="Load(string, Type)"/>, and null too when the object is of another type.</summary>
    public static T? Load<T>(string name) where T : class => Load(name, typeof(T)) as T;

    public static Shader? ABLoadShader(string file) => Load<Shader>(file);

    public static Texture? ABLoadTexture(string file) => Load<Texture>(file);

    public static AnimationController? ABLoadRuntimeAnimator(string file) => Load<AnimationController>(file);

    /// <summary>Loads an indexed name and keeps its object alive from now on.</summary>
    public static object? Cache(string name)
    {
        if (!MarkCache(name, true))
            return null;
        using var scope = new ABStackWrap("PkgBundleMgr.Cache", name);
        return LoadAuto(name, typeof(Asset));
    }

    /// <summary>Destroys the loaded object of a name. False, and nothing is done, while it is still loading.</summary>
    public static bool DestroyAsset(string fileUri)
    {
        if (Find(fileUri) is not { } info)
            return true;
        if (PkgBundleWorker.FindRequest(info) is not null)
            return false;

        object? obj = info.Live;
        info.Close();
        DestroyAsset(obj as EngineObject);
        return true;
    }

    public static void DestroyAsset(EngineObject? uobj) => uobj?.DestroyNow();

    private static object? LoadAuto(string name, Type type)
    {
        if (mPkgAssetInfosDic is null)
            return null;

        Dad3AssetInfo info = GetAssetInfo(name);
        if (CheckDad3AssetInfo(info, out object? known))
            return known;

        // Loaded again, it would resolve its references again, and so on until the stack runs out. A chain that is
        // too long ends as a missing asset in the same way.
        if (info.IsResolving || Dad3AssetInfo.IsTooDeep)
            return null;
        if (mUnloadUnusedAssets is not null)
            FWDebugUtil.Log("Dad3 UnloadUnusedAssets Load {0}", name);
        object? loaded = LoadSync(info, type);
        return loaded is null && FallBack(info) is not null ? LoadAuto(name, type) : info.Commit(loaded);
    }

    /// <summary>
    /// Commits what an asynchronous load brought. When that is nothing, the entry that the name falls back on is
    /// loaded at once, as an asynchronous load would have brought it.
    /// </summary>
    internal static object? CommitLoaded(Dad3AssetInfo info, object? obj)
    {
        // A load at once may have given the name to the next container while this one was on its way.
        if (obj is not null || (FallBack(info) is null && !HasFallenBack(info)))
            return info.Commit(obj);
        object? loaded = LoadAuto(info.name, typeof(Asset));
        return loaded is TextAsset text ? new RawAsset_Text(text) : loaded;
    }

    /// <summary>
    /// From now on, the next container that has the name serves it. A download that was damaged before it was signed
    /// then costs the player nothing that the shipped content has, and a later update can mend it.
    /// </summary>
    private static Dad3AssetInfo? FallBack(Dad3AssetInfo info)
    {
        if (info.mFallback is not { } next || Find(info.name) != info)
            return null;
        mPkgAssetInfosDic![info.name] = next;
        if (info.cacheState)
            next.cacheState = true;
        FWDebugUtil.LogFaultIf(CountsAgainstRelease(info), "[PkgBundleMgr] {0} does not load from {1}, the copy in {2} serves",
            info.name, ContainerOf(info), ContainerOf(next));
        return next;
    }

    /// <summary>Whether the name has gone to one of the entries that this one falls back on.</summary>
    private static bool HasFallenBack(Dad3AssetInfo info)
    {
        Dad3AssetInfo? current = Find(info.name);
        for (Dad3AssetInfo? next = info.mFallback; next != null; next = next.mFallback)
        {
            if (next == current)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a name that does not load counts against the release: the release serves it, or nothing that ships has
    /// it, so that only the release can have asked for it. A shipped file that does not load is the machine's doing.
    /// </summary>
    public static bool CountsAgainstRelease(string? name) =>
        Find(name) is { } info ? CountsAgainstRelease(info) : mIsShippedWhole;

    /// <summary>
    /// Whether an entry that does not load counts against the release: it comes from a container of the release, in
    /// the update folder, or from none, as one that no container indexes is a name that nothing ships. That holds only
    /// while every shipped container opened: one that did not may have been the one to have the name.
    /// </summary>
    private static bool CountsAgainstRelease(Dad3AssetInfo info) =>
        info.mSourceType == SourceType.Resources ? mIsShippedWhole : UpdateFolder.Holds(ContainerOf(info));

    private static string ContainerOf(Dad3AssetInfo info) => info.mSourceType switch
    {
        SourceType.AssetBundle => mAssetBundleInfos[info.mSourceData].fileUri,
        SourceType.Package => PackageOf(info).fileUri,
        _ => BuiltinResources.FileName,
    };

    private static object? LoadSync(Dad3AssetInfo info, Type assetType)
    {
        mLoadCount++;
        switch (info.mSourceType)
        {
            case SourceType.Package:
                return LoadPackage(info);
            case SourceType.AssetBundle:
                return CheckRawAssetText(LoadFromBundle(info), assetType);
            case SourceType.Resources:
                return LoadResource(info.name, assetType);
            default:
                FWDebugUtil.LogError("LoadSync : bad source type {0}", info.mSourceType);
                return null;
        }
    }

    private static object? LoadResource(string name, Type objType) =>
        CheckRawAssetText(BuiltinResources.Load(name), objType);

    private static Asset? LoadFromBundle(Dad3AssetInfo info)
    {
        ABStackWrap.foo = "AssetBundle.LoadAsset";
        AssetBundleInfo container = mAssetBundleInfos[info.mSourceData];
        Asset? asset = container.bundle?.Load(container.mAssetNames[info.mFileData]);
        if (asset is null)
            FWDebugUtil.LogFaultIf(container.IsDownloaded, "LoadSync error : AssetBundle.LoadAsset failed : {0}", info.name);
        return asset;
    }

    private static object? CheckRawAssetText(Asset? obj, Type assetType)
    {
        if (obj is null || assetType != typeof(RawAsset))
            return obj;
        if (obj is TextAsset text)
            return new RawAsset_Text(text);
        FWDebugUtil.LogError("CheckRawAssetText failed : convert {0} to RawAsset", obj.GetType().Name);
        return null;
    }

    private static PackageInfo PackageOf(Dad3AssetInfo info) => mPackageInfos[info.mSourceData];

    private static object? LoadPackage(Dad3AssetInfo info)
    {
        switch (info.mFileType)
        {
            case Dad3FileType.Texture2D:
                ABStackWrap.foo = "LoadPackage.Texture2D";
                using (RawData content = PackageOf(info).Read(info.mFileData))
                    return LoadTexture(info, content.raw, content.byteCount);
            case Dad3FileType.Raw:
                ABStackWrap.foo = "LoadPackage.Raw";
                int size = LoadPackageRawAsync(info, out nint buffer);
                return size < 0 ? null : new RawAsset_Data(info.name, buffer, size);
            case Dad3FileType.AssetBundle:
                ABStackWrap.foo = "LoadPackage.AssetBundle";
                return LoadPackageBundle(info);
            default:
                return null;
        }
    }

    /// <summary>Where a bundle lies in the file that holds its package; null when it is not stored unpacked.</summary>
    private static long? BundleOffset(Dad3AssetInfo info)
    {
        PackageInfo package = PackageOf(info);
        int inPackage = PkgFunctions.getRawFileInfo(package.handle, info.mFileData);
        return inPackage > 0 ? (long)package.offset + inPackage : null;
    }

    /// <summary>The first asset of a bundle inside a package, which is open only for this call.</summary>
    private static Asset? LoadPackageBundle(Dad3AssetInfo info)
    {
        PackageInfo package = PackageOf(info);
        if (BundleOffset(info) is not { } offset)
        {
            FWDebugUtil.LogFaultIf(UpdateFolder.Holds(package.fileUri),
                "PkgBundleMgr error : LoadPackage, getRawFileInfo failed, "
                + "name={0}, dad3 uri={1}, dad3 offset={2}, file data={3}",
                info.name, package.fileUri, package.offset, info.mFileData);
            return null;
        }
        if (Bundle.Open(package.fileUri, offset) is not { } bundle)
            return BorrowBundle(info, package)?.LoadAll().FirstOrDefault();

        mAssetBundlesLoaded.Add(info.name);
        try
        {
            return bundle.LoadAll().FirstOrDefault();
        }
        finally
        {
            bundle.Unload(destroyAssets: false);
            mAssetBundlesLoaded.Remove(info.name);
        }
    }

    /// <summary>The bundle that an asynchronous load of the same entry has open, if there is one.</summary>
    private static Bundle? BorrowBundle(Dad3AssetInfo info, PackageInfo package)
    {
        Request? active = PkgBundleWorker.FindRequest(info);
        if ((active as PkgBundleWorker.BundleRequest)?.mBundleReq?.Bundle is { } bundle)
        {
            FWDebugUtil.LogError("LoadPackage, Use async request result, {0}", info.name);
            return bundle;
        }

        FWDebugUtil.LogFaultIf(UpdateFolder.Holds(package.fileUri),
            "AssetBundle.LoadFromFile failed, name={0}, dad3 uri={1}, dad3 offset={2}, file data={3}, found req={4}",
            info.name, package.fileUri, package.offset, info.mFileData, active is not null);
        return null;
    }

    private static unsafe Texture? LoadTexture(Dad3AssetInfo info, nint data, int size)
    {
        if (size < TextureHeaderSize)
            return null;

        try
        {
            var entry = new ReadOnlySpan<byte>((void*)data, size);
            int width = BinaryPrimitives.ReadUInt16LittleEndian(entry);
            int height = BinaryPrimitives.ReadUInt16LittleEndian(entry[2..]);

            // The engine draws without mip levels: of a chain, only the first is read.
            var texture = Texture.FromPixels(width, height, entry[TextureHeaderSize..], (PixelFormat)entry[4]);
            (texture.Name, texture.Filter, texture.Wrap) = (info.name, (TextureFilter)entry[6], (TextureWrap)entry[7]);
            if (width * height >= BigTexturePixels)
                FWDebugUtil.LogNote("Big Texture {0}x{1}, rawSize={2}, {3}", width, height, size, info.name);
            return texture;
        }
        catch (Exception error)
        {
            FWDebugUtil.LogFaultIf(CountsAgainstRelease(info), "LoadTexture error : {0}", error.Message);
            return null;
        }
    }

    /// <summary>Logs how long a load took, while the timing notes are switched on.</summary>
    private readonly struct ABStackWrap : IDisposable
    {
        /// <summary>Each step of a load overwrites this label, so the note names the last one that ran.</summary>
        public static string? foo;

        private readonly string abName;
        private readonly int tick;

        public ABStackWrap(string kind, string name) => (foo, abName, tick) = (kind, name, Clock.Tick);

        public void Dispose()
        {
            if (AssetBundleUri.mIsWarnEnable)
                FWDebugUtil.Log("Large Asset : {0}ms, {1}, {2}", Clock.Tick - tick, foo, abName);
        }
    }
}

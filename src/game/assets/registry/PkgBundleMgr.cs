using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>
/// The asset registry: every asset, text and byte file is loaded through it by name, a relative path with no extension
/// whose case does not matter. A name that no bundle or package has is looked for among the built-in resources.
/// </summary>
/// <remarks>Main thread only. This file holds the index and the queries on it; the others load.</remarks>
public static partial class PkgBundleMgr
{
    /// <summary>The hot updater's own bundle, which it opens itself.</summary>
    public const string mUpdateGameBundleName = "game_update.bytes";

    public static readonly string[] EmptyFiles = [];

    private static Dictionary<string, Dad3AssetInfo>? mPkgAssetInfosDic;
    private static Dad3AssetInfo[]? mResAssetInfos;
    private static AssetBundleInfo[] mAssetBundleInfos = [];
    private static PackageInfo[] mPackageInfos = [];

    // False while a shipped container did not open: a name that no container indexes may then be one of its own.
    private static bool mIsShippedWhole = true;

    /// <summary>Counts loads, so that others can tell whether anything was loaded since they last looked.</summary>
    public static int mLoadCount { get; private set; }

    /// <summary>Hook: whether a scene load is in progress.</summary>
    public static Func<bool>? IsSceneLoading { get; set; }

    /// <summary>True while a scene loads or an unload is posted; the pools then let go of nothing.</summary>
    public static bool IsAssetUnsafe => UnloadUnusedAssetsPosted || IsSceneLoading?.Invoke() == true;

    /// <summary>How many bundles are open.</summary>
    public static int BundleCount => mAssetBundleInfos.Count(info => info.bundle != null);

    public static bool Exists(string? file) => Find(file) is not null;

    /// <summary>The entry of a name. One that the index lacks is added as a built-in resource.</summary>
    public static Dad3AssetInfo GetAssetInfo(string file) => Find(file) ?? AssetToAddResources(file);

    /// <summary>The object of a name if it is loaded now. Never loads.</summary>
    public static object? GetAsset(string name) => Find(name) is { failed: false } info ? info.Live : null;

    /// <inheritdoc cref="GetAsset(string)"/>
    public static T? GetAsset<T>(string name) where T : class => GetAsset(name) as T;

    /// <summary>Null in place of a destroyed engine object or a disposed raw asset.</summary>
    public static object? GetValidAsset(object? obj) => obj switch
    {
        EngineObject { IsDestroyed: true } or Sprite { Texture.IsDestroyed: true } => null,
        RawAsset { IsDisposed: true } => null,
        _ => obj,
    };

    /// <summary>Whether an asynchronous load of the name is in progress.</summary>
    public static bool CheckAsyncRequest(string uri) =>
        Find(uri) is { } info && PkgBundleWorker.FindRequest(info) is not null;

    /// <summary>Makes the registry keep the object of an indexed name alive, or stop doing so.</summary>
    public static bool MarkCache(string name, bool isCached)
    {
        if (Find(name) is not { } info)
        {
            FWDebugUtil.LogError("PkgBundleMgr.MarkCache failed : {0}", name);
            return false;
        }

        if (!info.failed)
            info.cacheState = isCached;
        return !info.failed;
    }

    /// <summary>Frees the handles of the objects that are gone.</summary>
    public static void ValidateAssetInfos()
    {
        foreach (Dad3AssetInfo info in AllEntries)
            info.validate();
    }

    /// <summary>The names of bundles and packages under a folder, at any depth, sorted.</summary>
    public static string[] GetFiles(string? dir)
    {
        if (string.IsNullOrEmpty(dir))
            return EmptyFiles;

        string prefix = dir.EndsWith('/') ? dir : dir + '/';
        string[] files = [.. mResAssetInfos is { } sorted ? IndexedFiles(sorted, prefix) : DevelopmentFiles(prefix)];
        return files.Length == 0 ? EmptyFiles : files;
    }

    /// <summary>Closes the bundles of that exact file name. What has been loaded from them stays.</summary>
    public static void UnloadAssetBundle(string bundleName)
    {
        foreach (AssetBundleInfo info in mAssetBundleInfos.Where(info => info.name == bundleName))
            info.Unload();
    }

    private static StringComparer NameOrder => StringComparer.OrdinalIgnoreCase;

    private static IEnumerable<Dad3AssetInfo> AllEntries => mPkgAssetInfosDic?.Values.AsEnumerable() ?? [];

    private static Dad3AssetInfo? Find(string? name) =>
        string.IsNullOrEmpty(name) ? null : mPkgAssetInfosDic?.GetValueOrDefault(name);

    private static Dad3AssetInfo AssetToAddResources(string name)
    {
        var info = new Dad3AssetInfo(name, SourceType.Resources);
        mPkgAssetInfosDic?[name] = info;
        return info;
    }

    /// <summary>True when there is nothing to load, because the entry has its object or has failed.</summary>
    private static bool CheckDad3AssetInfo(Dad3AssetInfo info, out object? obj)
    {
        obj = info.failed ? null : info.Live;
        return info.failed || obj is not null;
    }

    private static IEnumerable<string> IndexedFiles(Dad3AssetInfo[] sorted, string prefix)
    {
        int found = Array.BinarySearch(sorted, new Dad3AssetInfo(prefix, default), sByName);
        return sorted.Skip(found < 0 ? ~found : found).Select(info => info.name)
            .TakeWhile(name => name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>With nothing indexed, the names of the loose files in the data folder beside the program.</summary>
    // Files that came with the program, which is not written to.
#pragma warning disable RS0030
    private static IEnumerable<string> DevelopmentFiles(string prefix)
    {
        var folder = new DirectoryInfo(Path.Join(Path.GetDirectoryName(AssetBundleUri.dataPath), "Data", prefix));
        if (!folder.Exists)
            return [];

        IEnumerable<string> own = folder.EnumerateFiles().Where(file => file.Extension != ".meta")
            .Select(file => prefix + Path.GetFileNameWithoutExtension(file.Name)).Order(NameOrder);
        return own.Concat(folder.EnumerateDirectories().OrderBy(inner => inner.Name, NameOrder)
            .SelectMany(inner => DevelopmentFiles(prefix + inner.Name + '/')));
    }
#pragma warning restore RS0030
}

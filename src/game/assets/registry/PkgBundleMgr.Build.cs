using System.Text;
using Grelvo.Core;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;

namespace Grelvo.Assets;

public static partial class PkgBundleMgr
{
    private const string GxASSETS_DAD3PATH = "Assets/Data/";
    private const int cMaxFileCount = 35000;

    /// <summary>An entry names its container in one byte.</summary>
    private const int MaxContainers = 256;

    private static readonly string[] ignoreBundles = [mUpdateGameBundleName, "game_update_next.bytes"];
    private static readonly Comparer<Dad3AssetInfo> sByName =
        Comparer<Dad3AssetInfo>.Create((a, b) => NameOrder.Compare(a.name, b.name));

    private static bool mForceInit1st;

    /// <summary>
    /// Builds the index, once. The first container that has a name wins it: updated bundles, built-in bundles, updated
    /// packages, built-in packages.
    /// </summary>
    public static void Init()
    {
        if (mForceInit1st)
            return;
        mForceInit1st = true;
        FWDebugUtil.Log("[PkgBundleMgr]init start");
        try
        {
            BuildIndex();
            FWDebugUtil.Log("[PkgBundleMgr]init done");
        }
        catch (Exception error)
        {
            FWDebugUtil.LogError("[PkgBundleMgr]init error : {0}", error);
        }
    }

    /// <summary>Closes every container and forgets every name. Loaded objects stay with those who hold them.</summary>
    /// <param name="destroyDownloaded">
    /// Destroys what was loaded from the update folder's bundles instead, as when that content is set aside: whoever
    /// keeps such an object then finds it gone, and loads it again from what serves now.
    /// </param>
    public static void Free(bool destroyDownloaded = false)
    {
        if (!mForceInit1st)
            return;
        mForceInit1st = false;
        try
        {
            FWDebugUtil.Log("[PkgBundleMgr]free start");
            DoFree(destroyDownloaded);
            FWDebugUtil.Log("[PkgBundleMgr]free done");
        }
        catch (Exception error)
        {
            FWDebugUtil.LogError("[PkgBundleMgr]free error, {0}", error);
        }
    }

    /// <summary>Opens a package file; null when it cannot be opened.</summary>
    public static PackageInfo? OpenPkg(string file)
    {
        nint handle = PkgFunctions.openPkg(file, out int offset);
        return handle == 0 ? null : new PackageInfo(handle, file, offset);
    }

    /// <summary>Opens a package inside the application archive; null when it cannot be opened.</summary>
    public static PackageInfo? OpenPkgInAssets(string pkgFileName)
    {
        nint handle = PkgFunctions.openPkgInAssets(pkgFileName, out int offset);
        return handle == 0 ? null : new PackageInfo(handle, AssetBundleUri.dataPath, offset);
    }

    /// <summary>
    /// Adds the names of a package that a map lacks, noting the package's position in each entry. A name that the map
    /// has already gets this package's entry to fall back on.
    /// </summary>
    public static void LoadPkg(Dictionary<string, Dad3AssetInfo> assetInfos, PackageInfo packageInfo, int position)
    {
        foreach (PkgEntry entry in PkgEntry.ReadAll(packageInfo.handle) ?? [])
        {
            var info = new Dad3AssetInfo(entry.Name, SourceType.Package)
            {
                mLoadType = (LoadType)(entry.Type >> 4),
                mFileType = (Dad3FileType)(entry.Type & 0xF),
                mFileData = entry.Block,
                mSourceData = (byte)position,
            };
            if (!assetInfos.TryAdd(entry.Name, info))
                assetInfos[entry.Name].AddFallback(info);
        }
    }

    /// <summary>A downloaded bundle when it opens and each of its assets reads; otherwise null.</summary>
    public static Bundle? OpenWholeBundle(string path)
    {
        if (Bundle.Open(path) is not { } bundle)
            return null;
        if (bundle.IsWhole())
            return bundle;
        bundle.Unload(destroyAssets: false);
        return null;
    }

    /// <summary>A downloaded package when it opens and each of its entries reads; otherwise null.</summary>
    public static PackageInfo? OpenWholePkg(string path)
    {
        PackageInfo? package = OpenPkg(path);
        if (package is null || IsWhole(package))
            return package;
        package.Close();
        return null;
    }

    /// <summary>Whether every entry of a package reads. A downloaded package is taken whole or not at all.</summary>
    private static bool IsWhole(PackageInfo package) =>
        PkgEntry.ReadAll(package.handle) is { } entries && Array.TrueForAll(entries, entry =>
        {
            using RawData content = package.Read(entry.Block);
            return content.valid;
        });

    private static void BuildIndex()
    {
        FWDebugUtil.Log("[AssetBundleUri] m_dir_update = {0}", AssetBundleUri.m_dir_update);
        CreateFolders();

        var index = mPkgAssetInfosDic = new Dictionary<string, Dad3AssetInfo>(cMaxFileCount, NameOrder);
        var context = new Dad3ContextStruct();
        IndexBundles(index, context);
        IndexPackages(index, context);

        if (index.Count >= cMaxFileCount)
            FWDebugUtil.LogError("cMaxFileCount overflow : {0} < {1}", cMaxFileCount, index.Count);
        mResAssetInfos = index.Count > 0 ? [.. index.Values.Order(sByName)] : null;

        // Joined here, as the reports of many containers are longer than the log's formatter allows.
        if (context.sbLog.Length > 0)
            FWDebugUtil.Log($"init assets message : {context.sbLog}");
        if (context.sbError.Length > 0)
            FWDebugUtil.LogFaultIf(context.HasReleaseFailed, $"init assets error : {context.sbError}");
        mIsShippedWhole = !context.HasShippedFailed;
    }

    /// <summary>A full or read-only data folder must not keep the built-in content from being indexed.</summary>
    private static void CreateFolders() =>
        AssetBundleUri.TryVerifyDirs(AssetBundleUri.m_dir_update, AssetBundleUri.m_dir_vers, AssetBundleUri.m_dir_cache);

    private static void IndexBundles(Dictionary<string, Dad3AssetInfo> index, Dad3ContextStruct context)
    {
        HashSet<string> opened = [];
        foreach ((string name, string path, bool isDownloaded) in BundleCandidates())
        {
            if (mAssetBundleInfos.Length == MaxContainers || OpenBundle(path, isDownloaded) is not { } bundle)
            {
                context.Failures(isDownloaded).Append("\nfail ab : ").Append(path);
                continue;
            }

            // A second bundle of the name is the one that the first replaces. It only stands in for the first's
            // assets that do not load.
            bool isReplaced = !opened.Add(name);
            var info = new AssetBundleInfo(name, path, bundle, isDownloaded);
            LoadBundle(index, info.mAssetNames, mAssetBundleInfos.Length, isReplaced);
            mAssetBundleInfos = [.. mAssetBundleInfos, info];
            context.sbLog.Append(isReplaced ? "\nload replaced ab : " : "\nload ab : ").Append(info.fileUri);
        }
    }

    /// <summary>
    /// A bundle in the update folder comes before the built-in one of the same file name. It is taken whole or not at
    /// all, as its publisher may have cut or damaged it before signing it.
    /// </summary>
    private static IEnumerable<(string Name, string Path, bool IsDownloaded)> BundleCandidates() =>
        UpdateFiles("*.bytes").Select(path => (Name: Path.GetFileName(path), Path: path, IsDownloaded: true))
            .Concat(IndexLines("ab_idx").Select(line => line.Trim()).Where(name => name != "")
                .Select(name => (Name: name, Path: AppArchive.AddressOf(AssetBundleUri.dataPath, name),
                    IsDownloaded: false)))
            .Where(candidate => !ignoreBundles.Contains(candidate.Name, NameOrder));

    private static Bundle? OpenBundle(string path, bool isDownloaded) =>
        isDownloaded ? OpenWholeBundle(path) : Bundle.Open(path);

    private static void LoadBundle(Dictionary<string, Dad3AssetInfo> index, string[] paths, int position,
        bool isReplaced)
    {
        for (int i = 0; i < paths.Length; i++)
        {
            string path = paths[i];
            bool isData = path.StartsWith(GxASSETS_DAD3PATH, StringComparison.OrdinalIgnoreCase);
            string name = isData ? path[GxASSETS_DAD3PATH.Length..^GetFileExtLength(path)] : path;
            var entry = new Dad3AssetInfo(name, SourceType.AssetBundle)
            {
                flag = isData ? AssetState.InResources : 0,
                mSourceData = (byte)position,
                mFileData = i,
            };
            if (index.TryGetValue(name, out Dad3AssetInfo? first))
                first.AddFallback(entry);
            else if (!isReplaced)
                index.Add(name, entry);
        }
    }

    private static void IndexPackages(Dictionary<string, Dad3AssetInfo> index, Dad3ContextStruct context)
    {
        string archive = AssetBundleUri.dataPath;
        PkgFunctions.initPkgSystem(archive);
        foreach (string path in UpdateFiles("*.dad3"))
            Add(OpenWholePkg(path), $"\nload dad3 : {path}", $"\nfail dad3 : {path}", isDownloaded: true);
        foreach (string line in IndexLines("dad3_idx"))
        {
            Add(OpenPkgInAssets(line), $"\nload inner dad3 : {line}@{archive}", $"\nfail inner dad3 : {line}",
                isDownloaded: false);
        }

        void Add(PackageInfo? package, string success, string failure, bool isDownloaded)
        {
            if (package is null || mPackageInfos.Length == MaxContainers)
            {
                package?.Close();
                context.Failures(isDownloaded).Append(failure);
                return;
            }

            LoadPkg(index, package, mPackageInfos.Length);
            mPackageInfos = [.. mPackageInfos, package];
            context.sbLog.Append(success);
        }
    }

    /// <summary>Those that may be used. Sorted, or the file system would decide which container wins a name.</summary>
    private static IEnumerable<string> UpdateFiles(string pattern) =>
        DataFile.ListFiles(AssetBundleUri.m_dir_update, pattern).Order(StringComparer.Ordinal)
            .Where(path => !ignoreBundles.Contains(Path.GetFileName(path), NameOrder) && UpdateFolder.Admits(path));

    private static string[] IndexLines(string resource) =>
        LoadBuiltInText(resource)?.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries) ?? [];

    private static int GetFileExtLength(string path)
    {
        int last = path.AsSpan().LastIndexOfAny('.', '/', '\\');
        return last >= 0 && path[last] == '.' ? path.Length - last : 0;
    }

    private static void DoFree(bool destroyDownloaded)
    {
        // First, as the loader threads read the package table and requests name entries of this index.
        PkgBundleWorker.Reset();

        foreach (Dad3AssetInfo info in AllEntries)
            info.Close();
        foreach (PackageInfo package in mPackageInfos)
            package.Close();
        foreach (AssetBundleInfo bundle in mAssetBundleInfos)
            bundle.Unload(destroyDownloaded && bundle.IsDownloaded);
        PkgFunctions.releaseAllPkg();

        mPkgAssetInfosDic = null;
        mResAssetInfos = null;
        mPackageInfos = [];
        mAssetBundleInfos = [];
        mForceSync = false;
        mForceSyncCount = 0;
        mCacheAssetRefRequests.Clear();
        ClearCacheValue();
    }

    /// <summary>What one build of the index has to report.</summary>
    private sealed class Dad3ContextStruct
    {
        public StringBuilder sbLog { get; } = new(4000);

        public StringBuilder sbError { get; } = new(4000);

        /// <summary>
        /// Whether a container of the release failed, which counts against it. One that ships and fails is the
        /// machine's doing, as the shipped content is good.
        /// </summary>
        public bool HasReleaseFailed { get; private set; }

        /// <summary>Whether a container that ships failed, so that the index lacks names that the shipped content has.</summary>
        public bool HasShippedFailed { get; private set; }

        public StringBuilder Failures(bool isDownloaded)
        {
            HasReleaseFailed |= isDownloaded;
            HasShippedFailed |= !isDownloaded;
            return sbError;
        }
    }
}

using Grelvo.Core;

namespace Grelvo.Assets;

// Downloaded packages that read, but whose content proves wrong once it is used.
public static partial class PkgBundleMgr
{
    /// <summary>The downloaded packages that serve names of a folder, such as "lua/".</summary>
    public static string[] DownloadedPackagesOf(string folder) =>
    [
        .. AllEntries
            .Where(info => info.mSourceType == SourceType.Package
                && info.name.StartsWith(folder, StringComparison.OrdinalIgnoreCase))
            .Select(info => PackageOf(info).fileUri)
            .Where(path => path.StartsWith(AssetBundleUri.m_dir_update, StringComparison.Ordinal))
            .Distinct(),
    ];

    /// <summary>
    /// Lets the next container of each of a package's names serve it, until the index is built again. Names that only
    /// the package has are gone.
    /// </summary>
    public static void SetAside(string packagePath)
    {
        if (mPkgAssetInfosDic is not { } index)
            return;
        foreach (Dad3AssetInfo info in index.Values.Where(info => IsIn(info, packagePath)).ToArray())
        {
            info.Close();
            Dad3AssetInfo? next = info.mFallback;
            while (next is not null && IsIn(next, packagePath))
                next = next.mFallback;
            if (next is null)
                index.Remove(info.name);
            else
                index[info.name] = next;
        }
        mResAssetInfos = index.Count > 0 ? [.. index.Values.Order(sByName)] : null;
        FWDebugUtil.LogError("[PkgBundleMgr] set aside for this run : {0}", packagePath);
    }

    private static bool IsIn(Dad3AssetInfo info, string packagePath) =>
        info.mSourceType == SourceType.Package && PackageOf(info).fileUri == packagePath;
}

using System.Text;
using Grelvo.Core;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;

namespace Grelvo.Assets;

/// <summary>Decides which downloaded packages and bundles may be used. They hold scripts, and came over HTTP.</summary>
public static class UpdateFolder
{
    /// <summary>The publisher's public key, in the application archive, which no update can replace.</summary>
    public const string KeyEntry = AppArchive.AssetsFolder + "update-key.pem";

    /// <summary>Lies in the folder while the updater exchanges files, which may then be of two versions.</summary>
    public const string InstallMarker = "installing.json";

    /// <summary>Stands in for the shipped key.</summary>
    internal static string? KeyOverride { get; set; }

    /// <summary>Whether the signature beside a file is the publisher's. Never, when no key is shipped.</summary>
    /// <param name="size">The length that a manifest gives the file: one of another length is not read.</param>
    public static bool IsSigned(string path, long? size = null) =>
        ReadKey() is { } key && DetachedSignature.Verifies(path, key, size);

    /// <summary>
    /// Whether a file of the folder is there and may be used. A refusal is logged, except that of a release set aside,
    /// which its probation logs once.
    /// </summary>
    public static bool Admits(string path)
    {
        // The first look at the folder in a start decides its probation, before the updater may change the folder.
        if (Probation.IsSetAside || !DataFile.Exists(path))
            return false;
        if (DataFile.Exists(AssetBundleUri.m_dir_update + InstallMarker))
        {
            FWDebugUtil.LogWarning("[UpdateFolder] not used while an update is half installed : {0}", path);
            return false;
        }
        if (!EndsWhereDeclared(path))
        {
            FWDebugUtil.LogFault("[UpdateFolder] not used, as it does not end where its directory says : {0}", path);
            return false;
        }
        if (IsSigned(path))
            return true;
        FWDebugUtil.LogFault("[UpdateFolder] not used, {0} : {1}",
            ReadKey() is null ? "no update key is shipped" : "bad or missing signature", path);
        return false;
    }

    /// <summary>
    /// Whether a file lies in the update folder: one of the release's, of which a fault counts against it. The shipped
    /// content, the player's replacements and the data folder's own files lie elsewhere.
    /// </summary>
    public static bool Holds(string? path)
    {
        if (string.IsNullOrEmpty(path) || AssetBundleUri.m_dir_update == "")
            return false;
        string folder = Path.GetFullPath(AssetBundleUri.m_dir_update);
        if (!Path.EndsInDirectorySeparator(folder))
            folder += Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(folder, StringComparison.Ordinal);
    }

    /// <summary>The public key that an application archive ships; null when it has none.</summary>
    public static string? KeyIn(PackageReader? archive) =>
        archive?.Find(KeyEntry) is { } entry && archive.Read(entry) is { } pem ? Encoding.UTF8.GetString(pem) : null;

    /// <summary>
    /// Whether a package or bundle is as long as its own directory says. Anything else, such as a sparse tail of many
    /// gigabytes, is refused before the signature check would read all of it at every start.
    /// </summary>
    private static bool EndsWhereDeclared(string path)
    {
        if (!path.EndsWith(".dad3", StringComparison.OrdinalIgnoreCase))
            return Bundle.FillsFile(path);

        // A package's end record must reach exactly to the end of the file.
        using PackageReader? package = PackageReader.Open(path);
        return package != null;
    }

    private static string? ReadKey()
    {
        using PackageReader? archive = PackageReader.Open(AssetBundleUri.dataPath);
        return KeyOverride ?? KeyIn(archive);
    }
}

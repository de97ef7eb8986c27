namespace Grelvo.Platform.Packages;

/// <summary>
/// The application archive, a ZIP that holds all shipped content unpacked. An archive's path, then "!", then an entry
/// name addresses a file inside it, as in "base.apk!assets/lua.dad3".
/// </summary>
public static class AppArchive
{
    public const string FileName = "base.apk";

    /// <summary>The folder inside the archive that holds packages and bundles.</summary>
    public const string AssetsFolder = "assets/";

    private const string Marker = "!" + AssetsFolder;

    /// <summary>The archive beside the program.</summary>
    public static string DefaultPath => System.IO.Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The archive in use; built-in resources are read from it.</summary>
    public static string Path { get; set; } = DefaultPath;

    /// <summary>The address of a file in an archive's assets folder.</summary>
    public static string AddressOf(string archivePath, string name) => archivePath + Marker + name;

    /// <summary>Opens a plain file or a file inside an archive, from an offset on; null when there is none.</summary>
    internal static FileSlice? OpenFile(string path, long offset = 0)
    {
        int marker = path.LastIndexOf(Marker, StringComparison.Ordinal);
        if (marker < 0 || File.Exists(path))
            return FileSlice.Open(path, offset);

        string archivePath = path[..marker];
        using PackageReader? archive = PackageReader.Open(archivePath);
        return archive?.Find(path[(marker + 1)..]) is { IsStored: true } entry && offset >= 0
            && archive.DataOffset(entry) is > 0 and int start
            ? FileSlice.Open(archivePath, start + offset, entry.Size - offset)
            : null;
    }
}

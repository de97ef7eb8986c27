using Grelvo.Platform.Packages;

namespace Grelvo.Platform.Engine;

/// <summary>The assets that come with the program and are never updated: one bundle in its archive.</summary>
public static class BuiltinResources
{
    /// <summary>The bundle's name in the archive's assets folder.</summary>
    public const string FileName = "builtin.resources";

    private static string? sArchivePath;
    private static Bundle? sBundle;

    /// <summary>The resource of that name, ignoring case, or null.</summary>
    public static Asset? Load(string name)
    {
        if (sArchivePath != AppArchive.Path)
        {
            Close();
            sArchivePath = AppArchive.Path;
            sBundle = Bundle.Open(AppArchive.AddressOf(sArchivePath, FileName));
        }
        return sBundle?.Load(name);
    }

    public static AssetLoad LoadLater(string name) => new(() => Load(name) is { } asset ? [asset] : []);

    internal static void Close()
    {
        sBundle?.Unload(destroyAssets: false);
        sBundle = null;
        sArchivePath = null;
    }
}

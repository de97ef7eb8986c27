using Grelvo.Platform.Packages;

namespace Grelvo.Platform.Engine;

/// <summary>
/// An open file of assets. Opening reads only its directory. An asset loads to the same object for as long as anything
/// holds that; its links are looked for in its own bundle, then in the others as they were opened, then among the
/// built-in resources.
/// </summary>
public sealed class Bundle
{
    private static readonly List<Bundle> sOpen = [];

    private readonly FileSlice mFile;
    private readonly BundleDirectory mDirectory;
    private readonly Dictionary<string, int> mIndexByPathOrName = new(AssetNames.Comparer);
    private readonly WeakReference<Asset>?[] mLoaded;

    // The assets being unpacked. Only data assets are known before their links are followed.
    private readonly bool[] mUnpacking;

    private Bundle(FileSlice file, BundleDirectory directory)
    {
        mFile = file;
        mDirectory = directory;
        mLoaded = new WeakReference<Asset>?[directory.Entries.Length];
        mUnpacking = new bool[directory.Entries.Length];
        AssetPaths = Array.ConvertAll(directory.Entries, entry => entry.Path);
        for (int i = 0; i < AssetPaths.Length; i++)
        {
            mIndexByPathOrName[AssetPaths[i]] = i;
            mIndexByPathOrName.TryAdd(AssetNames.FromPath(AssetPaths[i]), i);
        }
    }

    public string[] AssetPaths { get; }

    public bool IsOpen { get; private set; } = true;

    /// <summary>Null when no whole bundle begins at that offset. The path may lead into an archive.</summary>
    public static Bundle? Open(string path, long offset = 0)
    {
        if (AppArchive.OpenFile(path, offset) is not { } file)
            return null;
        if (BundleDirectory.Read(file) is not { } directory)
        {
            file.Dispose();
            return null;
        }
        var bundle = new Bundle(file, directory);
        sOpen.Add(bundle);
        return bundle;
    }

    /// <summary>Whether a file holds one whole bundle and nothing after it, which its directory alone tells.</summary>
    public static bool FillsFile(string path)
    {
        using FileSlice? file = FileSlice.Open(path);
        return file != null && BundleDirectory.Read(file) is { } directory && directory.End == file.Length;
    }

    public static BundleOpening OpenLater(string path, long offset = 0) =>
        new(new Lazy<Bundle?>(() => Open(path, offset)));

    /// <summary>By path or by name. Null when there is none, or, with an error logged, when it is damaged.</summary>
    public Asset? Load(string path) => IsOpen && mIndexByPathOrName.TryGetValue(path, out int i) ? LoadAt(i) : null;

    /// <summary>Whether the bytes of every asset are there and sound. Reads all of them.</summary>
    public bool IsWhole() => IsOpen && Array.TrueForAll(mDirectory.Entries, entry => entry.ReadFrom(mFile) is not null);

    /// <summary>Every asset that loads, in the bundle's order.</summary>
    public Asset[] LoadAll() => [.. AssetPaths.Select(Load).OfType<Asset>()];

    public AssetLoad LoadLater(string path) => new(() => Load(path) is { } asset ? [asset] : []);

    public AssetLoad LoadAllLater() => new(LoadAll);

    /// <summary>Closes the bundle. Assets that are not destroyed with it stay usable.</summary>
    public void Unload(bool destroyAssets)
    {
        IsOpen = false;
        sOpen.Remove(this);
        mFile.Dispose();
        for (int i = 0; destroyAssets && i < mLoaded.Length; i++)
            LoadedAt(i)?.DestroyNow();
        Array.Clear(mLoaded);
    }

    internal static void UnloadAll()
    {
        while (sOpen.Count > 0)
            sOpen[^1].Unload(destroyAssets: false);
    }

    private Asset? LoadedAt(int index) =>
        mLoaded[index] is { } weak && weak.TryGetTarget(out Asset? asset) ? asset.OrNull() : null;

    private Asset? LoadAt(int index)
    {
        // Pools destroy textures that sprites still name; such a sprite is made anew.
        if (LoadedAt(index) is { } loaded and not Sprite { Texture.IsDestroyed: true })
            return loaded;

        // An alias that leads back to itself, through others or not, would unpack without end.
        if (mUnpacking[index])
            return null;

        string name = AssetNames.FromPath(AssetPaths[index]);
        mUnpacking[index] = true;
        try
        {
            PackedAsset packed = mDirectory.Entries[index].ReadFrom(mFile)
                ?? throw new ContentException(new Place(name), "its bytes are damaged");
            Asset asset = packed.Unpack(name, FindLinked, Remember);
            Remember(asset);
            return asset;
        }
        catch (ContentException error)
        {
            mLoaded[index] = null;
            EngineLog.Error($"An asset cannot be loaded: {error.Message}");
            return null;
        }
        finally
        {
            mUnpacking[index] = false;
        }

        void Remember(Asset asset) => mLoaded[index] = new WeakReference<Asset>(asset);
    }

    /// <summary>An asset that does not load here is looked for further on, where a bundle may have it whole.</summary>
    private Asset? FindLinked(string name)
    {
        if (mIndexByPathOrName.TryGetValue(name, out int index) && LoadAt(index) is { } own)
            return own;
        foreach (Bundle other in sOpen)
        {
            if (other != this && !other.mDirectory.IsSelfContained
                && other.mIndexByPathOrName.TryGetValue(name, out index) && other.LoadAt(index) is { } found)
                return found;
        }
        return BuiltinResources.Load(name);
    }
}

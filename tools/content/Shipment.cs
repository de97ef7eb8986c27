using System.Text;
using Grelvo.Assets;
using Grelvo.Platform.Packages;

namespace Grelvo.Content;

/// <summary>Everything that the build ships, by name, and the way it is laid out in the application archive.</summary>
internal sealed class Shipment(Problems problems)
{
    /// <summary>The updater's screen is shown before any other bundle is open, so it gets one to itself.</summary>
    public const string UpdaterTemplate = "GameUpdater";

    private const string UpdaterBundle = "game_update.bytes";
    private const string VersionPackage = "vers-config.dad3";
    private const string VersionFolder = "update";
    private const int MaxNameLength = 255;
    private const byte DeferredType = (byte)PkgBundleMgr.LoadType.PrefabRef << 4 | (byte)Dad3FileType.AssetBundle;

    private static readonly string[] BuiltinFolders = ["notrip", "fonts", "font-stable"];

    /// <summary>
    /// Built in, but newer than some applications that an update brings the updater's screen to. That screen carries
    /// its own copies of these, as it could not be shown at all with a link that leads nowhere.
    /// </summary>
    private static readonly string[] NewerBuiltins = [ContentBuild.FallbackFont];

    private readonly Dictionary<string, Place> mPlaces = new(AssetNames.Comparer);
    private readonly SortedDictionary<string, byte[]> mFiles = new(AssetNames.Comparer);
    private readonly SortedDictionary<string, PackedAsset> mAssets = new(AssetNames.Comparer);

    public IReadOnlyDictionary<string, PackedAsset> Assets => mAssets;

    /// <summary>
    /// The templates with deferred references. Only a package entry can tell the registry of those, so each ships as a
    /// bundle of its own inside a package.
    /// </summary>
    public HashSet<string> Deferred { get; } = new(AssetNames.Comparer);

    /// <summary>A raw entry of the package of its top folder.</summary>
    public void AddFile(string name, byte[] content, Place place)
    {
        if (Claim(name, place))
            mFiles[name] = content;
    }

    /// <summary>An asset of the bundle of its top folder.</summary>
    public void AddAsset(string name, PackedAsset asset, Place place)
    {
        if (Claim(name, place))
            mAssets[name] = asset;
    }

    /// <param name="updaterLinks">The assets that the updater's screen refers to, at any depth.</param>
    /// <param name="updateKey">The public key by which the application checks its updates, if it takes any.</param>
    public byte[] ToArchive(IEnumerable<string> updaterLinks, byte[]? updateKey)
    {
        var archive = new PackageWriter();
        if (updateKey is not null)
            archive.Add(UpdateFolder.KeyEntry, updateKey, store: true);
        List<string> packages = [], bundles = [];
        foreach (IGrouping<string, string> folder in mFiles.Keys.Concat(Deferred).GroupBy(TopFolder))
        {
            bool isVersion = folder.Key == VersionFolder;
            Store(isVersion ? VersionPackage : $"{folder.Key}.dad3", Pack(folder), isVersion ? null : packages);
        }

        ILookup<bool, string> builtin =
            mAssets.Keys.Where(name => name != UpdaterTemplate && !Deferred.Contains(name)).ToLookup(IsBuiltin);
        foreach (IGrouping<string, string> folder in builtin[false].GroupBy(TopFolder))
            Store($"{folder.Key}.bytes", Fill(new BundleWriter(), folder).ToArray(), bundles);

        if (mAssets.TryGetValue(UpdaterTemplate, out PackedAsset? updater))
        {
            BundleWriter bundle = new BundleWriter { IsSelfContained = true }.Add($"{UpdaterTemplate}.prefab", updater);
            Store(UpdaterBundle, Fill(bundle, updaterLinks.Where(IsCarriedByUpdater)).ToArray(), null);
        }

        Store(BuiltinResources.FileName, Fill(new BundleWriter(), builtin[true])
            .AddText("ab_idx.txt", string.Join('\n', bundles))
            .AddText("dad3_idx.txt", string.Join('\n', packages)).ToArray(), null);
        return archive.ToArray();

        void Store(string file, byte[] content, List<string>? index)
        {
            archive.Add(AppArchive.AssetsFolder + file, content, store: true);
            index?.Add(file);
        }
    }

    private static string TopFolder(string name) => name.Contains('/') ? name.Split('/')[0].ToLowerInvariant() : "main";

    private static bool IsBuiltin(string name) => BuiltinFolders.Contains(TopFolder(name));

    private static bool IsCarriedByUpdater(string name) =>
        !IsBuiltin(name) || NewerBuiltins.Contains(name, AssetNames.Comparer);

    private byte[] Pack(IEnumerable<string> names)
    {
        var package = new PackageWriter();
        foreach (string name in names)
        {
            if (Deferred.Contains(name))
                package.Add(name, Fill(new BundleWriter(), [name]).ToArray(), DeferredType, store: true);
            else
                package.Add(name, mFiles[name]);
        }
        return package.ToArray();
    }

    private BundleWriter Fill(BundleWriter bundle, IEnumerable<string> names)
    {
        foreach (string name in names)
            bundle.Add($"{AssetNames.Root}{name}.{mAssets[name].Kind.ToString().ToLowerInvariant()}", mAssets[name]);
        return bundle;
    }

    private bool Claim(string name, Place place)
    {
        string? problem = Encoding.UTF8.GetByteCount(name) > MaxNameLength ? $"the name \"{name}\" is too long"
            : !mPlaces.TryAdd(name, place) ? $"the name \"{name}\" is already taken by {mPlaces[name]}"
            : null;
        if (problem is not null)
            problems.Add(new ContentException(place, problem));
        return problem is null;
    }
}

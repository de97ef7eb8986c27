using System.Text;
using System.Text.RegularExpressions;
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Content;
using Grelvo.Platform.Packages;

namespace Grelvo.Tests.App;

/// <summary>
/// A publisher: makes applications from the shipped content, and publishes releases for them. Release N changes level 1
/// and brings a bundle, and release 1 alone also has a third file, so that any mixture of releases shows.
/// </summary>
public sealed partial class UpdateSite : IDisposable
{
    public const string Levels = "quib-package.dad3";
    public const string Bundle = "extra.bytes";

    private const string VersionPackage = "vers-config.dad3";
    private const string Script = "update/updateScript";
    private const string FirstLevel = "quib-package/quib_0001";
    private const int BundleDigits = 120_000;

    private readonly DirectoryInfo mHome = Directory.CreateTempSubdirectory("grelvo-site-");

    /// <summary>What a server is to serve.</summary>
    public string Folder => Path.Join(mHome.FullName, "updates");

    internal UpdateWriter Writer => new(Folder, ContentTest.Publisher.PrivateKey);

    /// <summary>The release that the asset registry serves; 0 for the shipped content. A mixture fails.</summary>
    public static int ReleaseInUse()
    {
        int release = PkgBundleMgr.Exists("release") ? PkgBundleMgr.Load<TextAsset>("release")!.Text[0] - '0' : 0;
        string moves = Moves().Match(BlockGlobal.GetLevelContent(1)).Value;
        Assert.Equal(release, moves.StartsWith("70") && moves.Length == 3 ? moves[2] - '0' : 0);
        Assert.Equal(release == 1, PkgBundleMgr.Exists("retired"));
        return release;
    }

    public static string RoutesTo(string url) => $$$"""{"Pro": {"updates": "{{{url}}}"}}""";

    /// <summary>Writes an application's archive.</summary>
    /// <param name="routes">Its route configuration.</param>
    /// <param name="script">Makes its updater script from the shipped one.</param>
    public string App(string routes = """{"Pro": {}}""", Func<string, string>? script = null, bool hasKey = true)
    {
        string source = ReadText(VersionPackage, Script);
        byte[] version = Edit(Shipped(VersionPackage), store: false,
            ("update/clicfg", Utf8(routes)), (Script, Utf8(script?.Invoke(source) ?? source)));
        return Save(Edit(AppArchive.DefaultPath, store: true,
            (UpdateFolder.KeyEntry, hasKey ? Utf8(ContentTest.Publisher.PublicKey) : null),
            (AppArchive.AssetsFolder + VersionPackage, version)));
    }

    /// <summary>A copy of an application's archive with some of its assets replaced or, by null, removed.</summary>
    public string AppWith(string app, params (string File, byte[]? Content)[] files) =>
        Save(Edit(app, store: true, [.. files.Select(file => (AppArchive.AssetsFolder + file.File, file.Content))]));

    /// <summary>
    /// A shipped package whose entry is stored with one byte of it changed, so that it fails its check: a file that has
    /// been damaged since it was written.
    /// </summary>
    public static byte[] PackageDamagedAt(string package, string entry)
    {
        string text = ReadText(package, entry);
        byte[] bytes = PackageWith(package, store: true, (entry, text));
        bytes[bytes.AsSpan().IndexOf(Utf8(text))] ^= 1;
        return bytes;
    }

    /// <summary>The shipped version package, with its routes or its updater script replaced.</summary>
    /// <param name="store">Whether the replacements are stored unpacked, where their bytes can be found.</param>
    public static byte[] VersionPackageWith(
        string? routes = null, string? script = null, string? texts = null, bool store = false) =>
        PackageWith(VersionPackage, store, [
            .. routes is null ? [] : new[] { ("update/clicfg", routes) },
            .. script is null ? [] : new[] { (Script, script) },
            .. texts is null ? [] : new[] { ("update/l10n/en_us/text/update", texts) }]);

    /// <summary>A shipped package with some texts replaced.</summary>
    public static byte[] PackageWith(string package, bool store, params (string Name, string Text)[] texts) =>
        Edit(Shipped(package), store, [.. texts.Select(text => (text.Name, (byte[]?)Utf8(text.Text)))]);

    /// <summary>The text of a shipped package's entry.</summary>
    public static string ShippedText(string package, string entry) => ReadText(package, entry);

    /// <summary>The shipped updater script.</summary>
    public static string ShippedScript => ShippedText(VersionPackage, Script);

    internal UpdateManifest Publish(int release)
    {
        string level = Moves().Replace(ReadText(Levels, FirstLevel), $"70{release}");
        string noise = new Random(release).GetHexString(BundleDigits);
        List<(string, byte[])> changes =
        [
            (Levels, Edit(Shipped(Levels), store: false, (FirstLevel, Utf8(level)))),
            (Bundle, new BundleWriter().AddText("Assets/Data/release.txt", release + noise).ToArray()),
        ];
        if (release == 1)
            changes.Add(("retired.dad3", new PackageWriter().Add("retired", [1]).ToArray()));

        // Only what differs is published, so these two archives need none of the other content.
        return Publish($"1.0.{release}", [.. changes]);
    }

    /// <summary>Publishes a version that brings the files given, named as in the application archive's assets.</summary>
    internal UpdateManifest Publish(string version, params (string File, byte[] Content)[] files)
    {
        string app = Save(new PackageWriter()
            .Add(UpdateFolder.KeyEntry, Utf8(ContentTest.Publisher.PublicKey)).ToArray());
        (string, byte[]?)[] changes =
            [.. files.Select(file => (AppArchive.AssetsFolder + file.File, (byte[]?)file.Content))];
        return Writer.Write(app, Save(Edit(app, store: true, changes)), "1.0.0", version);
    }

    public void Dispose() => mHome.Delete(recursive: true);

    [GeneratedRegex("""(?<="maxMoves":"?)\d+""")]
    private static partial Regex Moves();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static string Shipped(string name) => AppArchive.AddressOf(AppArchive.DefaultPath, name);

    private static string ReadText(string package, string entry)
    {
        using PackageReader reader = PackageReader.Open(Shipped(package))!;
        return Encoding.UTF8.GetString(reader.Read(reader.Find(entry)!)!);
    }

    /// <summary>A copy of a package, with some entries replaced, added or, by null, removed.</summary>
    private static byte[] Edit(string path, bool store, params (string Name, byte[]? Content)[] changes)
    {
        using PackageReader package = PackageReader.Open(path)!;
        var copy = new PackageWriter();
        foreach (PackageEntry entry in package.Entries.ExceptBy(changes.Select(each => each.Name), each => each.Name))
            copy.Add(entry.Name, package.Read(entry)!, entry.Type, entry.IsStored);
        foreach ((string name, byte[]? content) in changes.Where(change => change.Content != null))
            copy.Add(name, content!, store: store);
        return copy.ToArray();
    }

    private string Save(byte[] archive)
    {
        string path = Path.Join(mHome.FullName, $"{Guid.NewGuid():N}.apk");
        File.WriteAllBytes(path, archive);
        return path;
    }
}

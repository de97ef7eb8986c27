/*
 * Compares two archives entry by entry and publishes what differs as signed files, listed in a
 * signed manifest. Write checks the key and the version before it touches the folder, then passes
 * each changed package or bundle to WriteFile, which also has WritePatches make patches from the
 * packages already there. The folder is the only memory between runs: its manifest gives the last
 * version, and its packages are the bases for patches.
 */
using System.Text.Json;
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;

namespace Grelvo.Content;

/// <summary>
/// Writes an update into a folder for a static web server. Files are named by their content and the manifest comes
/// last, so the folder can be served meanwhile. Earlier packages stay: patches are made from them.
/// </summary>
internal sealed class UpdateWriter(string folder, string privateKey)
{
    private const string PackageExtension = ".dad3";
    private const string BundleExtension = ".bytes";

    /// <summary>
    /// Used for writing the manifest and for reading it back in CheckVersion, so both agree on the
    /// names. The web defaults write them in camel case: Md5 becomes "md5".
    /// </summary>
    private static readonly JsonSerializerOptions ManifestStyle =
        new(JsonSerializerOptions.Web) { WriteIndented = true };

    private string ManifestPath => Path.Join(folder, UpdateManifest.FileName);

    /// <summary>The files that differ but that only a new application can change.</summary>
    public List<string> LeftOut { get; } = [];

    /// <param name="shippedPath">The archive that the players' application came with.</param>
    /// <param name="currentPath">The archive whose content they are to have.</param>
    public UpdateManifest Write(string shippedPath, string currentPath, string app, string version)
    {
        using PackageReader shipped = Open(shippedPath), current = Open(currentPath);
        CheckKey(shipped, shippedPath);
        CheckVersion(app, version);

        Directory.CreateDirectory(folder);
        List<UpdateManifest.Entry> files = [];
        foreach (PackageEntry entry in current.Entries)
        {
            // A damaged entry stops the run with some files perhaps written, but the previous
            // manifest still stands.
            byte[] content = current.Read(entry) ?? throw Error(currentPath, $"{entry.Name} is damaged");
            // The comparison is with the shipped archive and not with the last update, so one
            // manifest holds all that a player needs, whichever updates were skipped.
            if (shipped.Find(entry.Name) is { } old && content.SequenceEqual(shipped.Read(old)))
                continue;
            string name = Path.GetFileName(entry.Name);
            if (Path.GetExtension(name) is PackageExtension or BundleExtension)
                files.Add(WriteFile(name, content));
            else
                LeftOut.Add(name);
        }

        var manifest = new UpdateManifest(app, version, [.. files]);
        WriteManifest(manifest);
        return manifest;
    }

    public void WriteManifest(UpdateManifest manifest) => DetachedSignature.WriteSigned(
        ManifestPath, JsonSerializer.SerializeToUtf8Bytes(manifest, ManifestStyle), privateKey);

    private static PackageReader Open(string path) =>
        PackageReader.Open(path) ?? throw Error(path, "this is missing or damaged");

    private static ContentException Error(string place, string problem) => new(new Place(place), problem);

    private static string Md5Of(byte[] content) => new qz_md5().CalcMD5String(content);

    /// <summary>
    /// For "ui.dad3" and the MD5 X this gives "ui.X.dad3". WritePatches passes "*" instead, which
    /// makes it the search pattern for earlier packages.
    /// </summary>
    private static string NameOnServer(string name, string md5) =>
        $"{Path.GetFileNameWithoutExtension(name)}.{md5}{Path.GetExtension(name)}";

    private void CheckKey(PackageReader shipped, string shippedPath)
    {
        string expected = UpdateFolder.KeyIn(shipped)
            ?? throw Error(shippedPath, "this application has no update key, so it takes no updates");
        // PublicKeyOf answers for a public key too, so the second test alone would accept the
        // public half given by mistake; the first one catches that.
        if (expected == privateKey.Trim() || DetachedSignature.PublicKeyOf(privateKey) != expected)
            throw Error("--key", $"this is not the private half of the key in {shippedPath}");
    }

    private void CheckVersion(string app, string version)
    {
        // Without a manifest this is the first update, which has to be newer than the application
        // itself.
        string last = File.Exists(ManifestPath)
            ? JsonSerializer.Deserialize<UpdateManifest>(File.ReadAllBytes(ManifestPath), ManifestStyle)!.Version
            : app;
        // Zero is refused as well: after 1.0.2, another 1.0.2 cannot be written.
        if (GameAppVers.checkVersionCompare(version, last) <= 0)
            throw Error(version, $"the version must be newer than {last}");
    }

    private UpdateManifest.Entry WriteFile(string name, byte[] content)
    {
        string md5 = Md5Of(content);
        string file = NameOnServer(name, md5);
        // Must come before the patches, because WritePatches opens the new package from the
        // folder.
        DetachedSignature.WriteSigned(Path.Join(folder, file), content, privateKey);
        UpdateManifest.Patch[] patches = name.EndsWith(PackageExtension) ? [.. WritePatches(name, file)] : [];
        return new UpdateManifest.Entry(name, file, content.Length, md5, patches);
    }

    /// <summary>One from each earlier package of that name, unless the whole package is the smaller download.</summary>
    private IEnumerable<UpdateManifest.Patch> WritePatches(string name, string file)
    {
        string newest = Path.Join(folder, file);
        using PackageReader newer = Open(newest);
        // The new package matches the pattern too and is taken out. Sorting keeps the manifest's
        // order the same from run to run, as GetFiles promises none.
        foreach (string earlier in Directory.GetFiles(folder, NameOnServer(name, "*")).Except([newest]).Order())
        {
            using PackageReader older = Open(earlier);
            byte[] patch = PackagePatch.Create(older, newer);
            // A patch of equal size is dropped too, as it would save nothing.
            if (patch.Length >= new FileInfo(newest).Length)
                continue;
            string md5 = Md5Of(patch);
            // The other extension keeps patches out of the search for earlier packages: "ui.dad3"
            // gives "ui.X.patch", where X is the MD5 of the patch itself.
            string patchFile = NameOnServer(Path.ChangeExtension(name, ".patch"), md5);
            AtomicFile.Write(Path.Join(folder, patchFile), patch, DataFile.AnySize);
            // From is computed from the earlier file's bytes, so it equals the Md5 that the entry
            // for that package carried.
            yield return new UpdateManifest.Patch(Md5Of(File.ReadAllBytes(earlier)), patchFile, patch.Length, md5);
        }
    }
}

/*
 * Checks both ends of update signing: the updater may use a downloaded file only when its
 * signature matches the key in the application, and the publishing side must refuse keys and
 * versions that would not serve. The first test plants one flaw at a time in the update folder and
 * compares the whole error log. The second follows a key pair through creation, reading and
 * misuse, so its steps build on each other. The third lets UpdateWriter fail against a site that
 * already has a release.
 */
using System.Text;
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Content;
using Grelvo.Core;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.App;

public class SignatureTests : UpdaterTest
{
    [Theory]
    [InlineData("changed", "bad or missing signature")]
    [InlineData("no signature", "bad or missing signature")]
    [InlineData("garbled signature", "bad or missing signature")]
    [InlineData("another key", "bad or missing signature")]
    [InlineData("no key", "no update key is shipped")]
    public void NoDownloadedFileIsUsedWithoutThePublishersSignature(string flaw, string complaint)
    {
        // A fresh pair signs correctly here, but its public half is not the one that the
        // application carries.
        string key = flaw == "another key" ? DetachedSignature.CreateKeys().PrivateKey : Publisher.PrivateKey;
        // Both scripts raise an error when run, so a package that was used in spite of its flaw
        // would add a line to the log compared below.
        byte[] package = new PackageWriter().Add("update/updateScript", "error('run')"u8.ToArray())
            .Add("lua/src/appload", "error('run')"u8.ToArray()).ToArray();
        byte[] bundle = new BundleWriter().AddText("Assets/Data/planted.txt", "").ToArray();
        // The expected messages are built in this order and compared one by one with the log, so
        // the order of the names matters.
        string[] names = ["vers-config.dad3", "game_update.bytes", "game.bytes", "lua.dad3"];
        foreach (string name in names)
        {
            byte[] content = name.EndsWith(".dad3") ? package : bundle;
            string path = WriteFile("update/" + name, content);
            DetachedSignature.WriteSigned(path, flaw == "changed" ? [.. content, 0] : content, key);
            // For "changed", the signature was made over one more zero byte than the file now
            // holds.
            File.WriteAllBytes(path, content);
            if (flaw == "no signature")
                File.Delete(path + DetachedSignature.Suffix);
            else if (flaw == "garbled signature")
                File.WriteAllBytes(path + DetachedSignature.Suffix, [0x30, 0x81, 0xFF]);
        }
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);

        Update(Site.App(hasKey: flaw != "no key"));
        Assert.False(PkgBundleMgr.Exists("planted"));
        // An update that logs errors as it starts is set aside as well, where it has signatures to know it by.
        Assert.Equal(
            names.Select(name => $"[UpdateFolder] not used, {complaint} : {AssetBundleUri.m_dir_update}{name}"),
            TakeLog(LogLevel.Error).Distinct().Where(line => !line.StartsWith("[Probation] the update", StringComparison.Ordinal)));
    }

    [Fact]
    public void KeysAreNeverReplacedAndThePrivateOneStaysOutOfTheSources()
    {
        // The secret lies beside the repository folder, not in it.
        string sources = Path.Join(DataFolder, "repository/content"), secret = Path.Join(DataFolder, "private.pem");
        Directory.CreateDirectory(Path.Join(sources, "update"));
        Assert.Null(UpdateKey.Read(sources));
        // This path leads to repository/private.pem: outside the content folder, yet still
        // refused.
        Assert.Throws<ContentException>(() => UpdateKey.Create(Path.Join(sources, "../private.pem"), sources));

        UpdateKey.Create(secret, sources);
        Assert.Equal(
            DetachedSignature.PublicKeyOf(File.ReadAllText(secret)), Encoding.UTF8.GetString(UpdateKey.Read(sources)!));
        // The private path is new, so what stands in the way is the public key already in the
        // sources.
        Assert.Throws<ContentException>(() => UpdateKey.Create(secret + "2", sources));

        // With the private key in the public one's place, reading must throw instead of returning
        // it.
        File.Copy(secret, Path.Join(sources, UpdateKey.Source), overwrite: true);
        Assert.Throws<ContentException>(() => UpdateKey.Read(sources));
    }

    [Fact]
    public void AnUpdateThatNoPlayerWouldTakeIsNotPublished()
    {
        // Release 2 is published as 1.0.2, so the same number is refused below and 1.0.3 gets past
        // the version rule.
        Site.Publish(2);
        (string app, string keyless) = (Site.App(), Site.App(hasKey: false));
        string Refusal(string shipped, string key, string version) => Assert.Throws<ContentException>(
            () => new UpdateWriter(Site.Folder, key).Write(shipped, app, "1.0.0", version)).Message;

        Assert.Contains("must be newer than 1.0.2", Refusal(app, Publisher.PrivateKey, "1.0.2"));
        Assert.Contains("has no update key", Refusal(keyless, Publisher.PrivateKey, "1.0.3"));
        Assert.Contains("not the private half", Refusal(app, DetachedSignature.CreateKeys().PrivateKey, "1.0.3"));
        Assert.Contains("not the private half", Refusal(app, Publisher.PublicKey, "1.0.3"));
    }
}

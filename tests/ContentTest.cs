using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Packages;

namespace Grelvo.Tests;

/// <summary>
/// The base of tests that load things: the registry, its loader threads, the pools and the sound player are up on the
/// shipped content.
/// </summary>
public abstract class ContentTest : EngineTest
{
    internal static readonly (string PrivateKey, string PublicKey) Publisher = DetachedSignature.CreateKeys();

    protected ContentTest() : this(startsOnShippedContent: true)
    {
    }

    /// <summary>For tests that write an archive of their own, and then call <see cref="StartAssets"/>.</summary>
    protected ContentTest(bool startsOnShippedContent)
    {
        GameSetup.Install();
        if (startsOnShippedContent)
            StartAssets(AppArchive.DefaultPath);
    }

    public override void Dispose()
    {
        PkgBundleMgr.Free();
        AppArchive.Path = AppArchive.DefaultPath;
        base.Dispose();
    }

    /// <summary>Whether a row of the sound table plays now; if <paramref name="heard"/>, only where it is not muted.</summary>
    protected static bool IsPlaying(int soundId, bool heard = false)
    {
        List<AudioSource> sources = [];
        AudioSourceMgr.mInstance!.Scenelet.GetAllInChildren(sources);
        string name = MBDataSoundList.Find(soundId)!.path;
        return sources.Any(source => source.IsPlaying && (!heard || source is { Mute: false, Volume: > 0 })
            && source.Clip!.Name.Split('/')[^1] == name);
    }

    /// <summary>Writes a file below the data folder.</summary>
    protected string WriteFile(string name, byte[] content)
    {
        string path = Path.Join(DataFolder, name);
        AssetBundleUri.VerifyFileDir(path);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>Writes a package or bundle into the update folder, signed with a key that the game trusts.</summary>
    protected string WriteUpdate(string name, byte[] content)
    {
        string path = WriteFile("update/" + name, content);
        DetachedSignature.WriteSigned(path, content, Publisher.PrivateKey);
        UpdateFolder.KeyOverride = Publisher.PublicKey;
        return path;
    }

    protected static void StartAssets(string archivePath)
    {
        AppArchive.Path = archivePath;
        AssetBundleUri.Locate();
        PkgBundleMgr.Init();
        PkgBundleWorker.Init();
        PkgBundleWorker.EnableWork2(true);
        if (archivePath == AppArchive.DefaultPath)
        {
            MBLocalization.Init();
            MBLoader.Init();
            MBLoader.AfterFileInit();
        }
        AssetPoolManager.Init();
        AssetPoolSprite.CreateInstance();
        PrefabManager.Init();
        AudioSourceMgr.Init();
        AudioSettings.LoadConfig();
    }
}

using Grelvo.Boards;
using Grelvo.Core;

namespace Grelvo.Playtest;

/// <summary>Puts a file in the place of a shipped level until disposed, by way of the game's "res/" folder.</summary>
public sealed class LevelOverride : IDisposable
{
    private readonly string mCopy;

    public LevelOverride(int levelNo, string file)
    {
        mCopy = $"{AssetBundleUri.m_dir_res}{BlockGlobal.GetLevelName(levelNo)}.json";
        AssetBundleUri.VerifyFileDir(mCopy);
        File.Copy(file, mCopy, overwrite: true);

        // The game looks for the folder only when it locates its storage.
        AssetBundleUri.Locate();
    }

    public void Dispose() => File.Delete(mCopy);
}

using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.App;

// What was downloaded for one version of the application must not be laid over the next.
public static partial class GameAppVers
{
    /// <summary>The preference that holds the application's version at the last reset.</summary>
    public const string mPrefsAppVer = "v41kaAppVer";

    public const string mPrefsClientVer = AssetBundleUri.ClientVersionKey;
    public const string mPrefsBaseRes = "v41kaBaseRes";

    /// <summary>Deletes all downloads at the first start of a new version, and again while that fails.</summary>
    public static void CheckFirstRun()
    {
        FWDebugUtil.LogNote("[GameAppVers]checkFirstRun");
        if (Preferences.Get(mPrefsAppVer) == AssetBundleUri.appVersion)
        {
            CheckVerifyVersDir();
            return;
        }

        FWDebugUtil.LogNote("[GameAppVers]checkFirstRun Delete All Files");
        if (!deleteUpdateFiles(deleteVerDir: true))
            return;

        // The mark of a finished reset comes last, so that a crash in between repeats it.
        Preferences.Delete(mPrefsClientVer);
        Preferences.Delete(mPrefsBaseRes);
        Preferences.Set(mPrefsAppVer, AssetBundleUri.appVersion);
    }

    public static void CheckVerifyVersDir() =>
        AssetBundleUri.TryVerifyDirs(AssetBundleUri.m_dir_update, AssetBundleUri.m_dir_vers);

    /// <summary>Deletes the files directly in the update folder, and in the versions folder if asked.</summary>
    public static bool deleteUpdateFiles(bool deleteVerDir)
    {
        try
        {
            // Unlike at a plain start, a folder that cannot be made fails the reset, which the next start repeats.
            // Nothing is deleted through a link in the place of either, so it would keep the downloads of the last
            // application serving for good: the link goes, and what it leads to stays.
            foreach (string folder in (string[])[AssetBundleUri.m_dir_update, AssetBundleUri.m_dir_vers])
            {
                if (DataFile.IsLink(folder))
                {
                    FWDebugUtil.LogWarning(
                        "[GameAppVers] a link in the place of a download folder removed : {0}", folder);
                    DataFile.DeleteFolder(folder);
                }
                AssetBundleUri.VerifyDir(folder);
            }
            Array.ForEach(DataFile.ListFiles(AssetBundleUri.m_dir_update, "*.bytes"), Delete);
            Array.ForEach(DataFile.ListFiles(AssetBundleUri.m_dir_update, "*.dad3"), Delete);
            Array.ForEach(DataFile.ListFiles(AssetBundleUri.m_dir_update), DeleteIfPossible);
            if (deleteVerDir)
                Array.ForEach(DataFile.ListFiles(AssetBundleUri.m_dir_vers), Delete);
            return true;
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError("[GameAppVers]delete file error！！！");
            FWDebugUtil.Exception(failure);
            return false;
        }
    }

    private static void Delete(string path)
    {
        FWDebugUtil.LogNote("[GameAppVers]delete file path, {0}", path);
        DataFile.Delete(path);
    }

    /// <summary>For files that are never loaded, and so do no harm by staying.</summary>
    private static void DeleteIfPossible(string path)
    {
        try
        {
            Delete(path);
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError("[GameAppVers] delete file error, {0}", path);
            FWDebugUtil.Exception(failure);
        }
    }
}

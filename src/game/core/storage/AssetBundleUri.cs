using System.Globalization;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

/// <summary>Where the program finds and keeps its files, and which build it is. Folders end in "/".</summary>
public static class AssetBundleUri
{
    public const string m_app_platform = "Android";
    public const string m_app_sign = "Pro";
    public const string m_app_maker = "Deredo";

    /// <summary>The preference that holds the client version.</summary>
    public const string ClientVersionKey = "v41kaClientVer";

    /// <summary>
    /// When this environment variable is 1, updates are kept in the developer's folder if that exists.
    /// </summary>
    private const string DeveloperUpdateSwitch = "GRELVO_DEVELOPER_UPDATES";

    private const string DeveloperUpdateFolder = "/sdcard/v8ka/";

    static AssetBundleUri() => Locate();

    /// <summary>The installed application archive.</summary>
    public static string mAppDataPath { get; private set; } = "";

    public static string mPersistentDataPath { get; private set; } = "";

    public static string m_dir_root { get; private set; } = "";

    /// <summary>Downloaded packages and bundles.</summary>
    public static string m_dir_update { get; private set; } = "";

    /// <summary>Version files.</summary>
    public static string m_dir_vers { get; private set; } = "";

    /// <summary>A developer's replacements for packaged files.</summary>
    public static string m_dir_res { get; private set; } = "";

    public static string m_dir_cache { get; private set; } = "";

    /// <summary>Settings files.</summary>
    public static string m_dir_cfg { get; private set; } = "";

    /// <summary>
    /// Whether <see cref="m_dir_res"/> was there at start; one made later counts from the next start.
    /// </summary>
    public static bool mIsExistsRes { get; private set; }

    /// <summary>Turns on the registry's notes about slow loads.</summary>
    public static bool mIsWarnEnable { get; set; }

    public static string persistentDataPath => mPersistentDataPath;

    public static string dataPath => mAppDataPath;

    public static string appVersion => Device.Version;

    /// <summary>The client version, which the first use derives from the application's and stores.</summary>
    public static string currentVersion
    {
        get
        {
            string version = Preferences.Get(ClientVersionKey);
            if (version != "")
                return version;
            version = shippedVersion;
            Preferences.Set(ClientVersionKey, version);
            FWDebugUtil.Log("初始化版本号, {0}", version);
            return version;
        }
    }

    /// <summary>The version of the content that ships with the application, which serves when nothing else may.</summary>
    public static string shippedVersion => FirstClientVersion(appVersion);

    public static string GetPersistentDataPath() => Device.DataFolder;

    public static string MakeRootPath() =>
        mPersistentDataPath.EndsWith('/') ? mPersistentDataPath : mPersistentDataPath + "/";

    /// <summary>Creates the folder and those above it.</summary>
    public static bool VerifyDir(string dir)
    {
        DataFile.CreateFolder(dir);
        return true;
    }

    /// <summary>
    /// Creates each folder that can be made: a full or read-only disk, or a link where a folder should be, must not
    /// keep the others from being made, nor the game from starting. A failure is logged.
    /// </summary>
    public static void TryVerifyDirs(params ReadOnlySpan<string> dirs)
    {
        foreach (string dir in dirs)
        {
            try
            {
                VerifyDir(dir);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                FWDebugUtil.LogWarning("[AssetBundleUri] can't create folder : {0}", error.Message);
            }
        }
    }

    /// <summary>Creates the folder that a file is to lie in.</summary>
    public static bool VerifyFileDir(string file) => VerifyDir(Path.GetDirectoryName(Path.GetFullPath(file))!);

    public static void SaveImg2Gallery(string file) => HostActivity.Current?.Call("save_into_gallery", file);

    /// <summary>Takes the paths from the device, as at the start of a run.</summary>
    public static void Locate()
    {
        mAppDataPath = AppArchive.Path;
        mPersistentDataPath = GetPersistentDataPath();
        m_dir_root = MakeRootPath();
        m_dir_update = UsesDeveloperUpdates() ? DeveloperUpdateFolder : m_dir_root + "update/";
        m_dir_vers = m_dir_root + "vers/";
        m_dir_res = m_dir_root + "res/";
        m_dir_cache = m_dir_root + "CACHE/";
        m_dir_cfg = m_dir_root + "cfg/";
        mIsExistsRes = DataFile.FolderExists(m_dir_res);
        mIsWarnEnable = false;
    }

    private static bool UsesDeveloperUpdates() =>
        Environment.GetEnvironmentVariable(DeveloperUpdateSwitch) == "1"
        && DataFile.FolderExists(DeveloperUpdateFolder);

    private static string FirstClientVersion(string version) =>
        version.Split('.') is [string major, string minor, string third, string last]
        && int.TryParse(third, CultureInfo.InvariantCulture, out int build)
            ? $"{major}.{minor}.{build + 1}.{last}"
            : version;
}

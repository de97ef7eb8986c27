using System.Buffers.Binary;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.Assets;

// The digests of the files on the version list, and the stored versions of table files.
public sealed partial class MBLoadAux
{
    public const string verConfig = "mb/verConfig";

    private const int VersionHeaderSize = 4;
    private const int VersionRotation = 5;

    private static readonly Dictionary<string, TableDef> mFileToTable = new(1000);

    /// <summary>The MD5 of each listed file; null for one that no table has loaded.</summary>
    public static Dictionary<string, string?> mVerAssetMD5 { get; } = new(10);

    /// <summary>The version list and the files on it.</summary>
    public static string[] mVerAssets { get; private set; } = [];

    /// <summary>The tables of which a file has been stored anew in this run.</summary>
    public static List<TableDef> mVerDirtyTables { get; } = new(10);

    /// <summary>The files in the current version's folder: full paths by relative name.</summary>
    public static Dictionary<string, string> mVerUpdateNames { get; } = new(10);

    public static void SetVerAssetMD5(string name, ReadOnlySpan<byte> data) =>
        mVerAssetMD5[name] = new qz_md5().CalcMD5String(data);

    /// <summary>Stores a version of a file: four zero bytes, then the data with its bits rotated.</summary>
    public static void SaveVerAsset(string file, ReadOnlySpan<byte> data)
    {
        string path = $"{AssetBundleUri.m_dir_update}ver/{AssetBundleUri.currentVersion}/{file}";
        byte[] stored = [.. new byte[VersionHeaderSize], .. data];
        Rotate(stored.AsSpan(VersionHeaderSize), VersionRotation);
        AssetBundleUri.VerifyFileDir(path);
        AtomicFile.Write(path, stored, PkgBundleMgr.LooseFileSizeLimit);

        SetVerAssetMD5(file, data);
        if (mFileToTable.TryGetValue(file, out TableDef? table) && !mVerDirtyTables.Contains(table))
            mVerDirtyTables.Add(table);
        FWDebugUtil.Log("Save ver asset : {0} -> {1}", file, path);
    }

    /// <summary>Restores, in place, what follows the four zero bytes of a version file.</summary>
    public static void VerDecrypt(Span<byte> data) => Rotate(data, -VersionRotation);

    private static void Rotate(Span<byte> data, int bitsLeft)
    {
        for (; data.Length >= sizeof(uint); data = data[sizeof(uint)..])
        {
            uint word = BinaryPrimitives.ReadUInt32LittleEndian(data);
            BinaryPrimitives.WriteUInt32LittleEndian(data, uint.RotateLeft(word, bitsLeft));
        }
        foreach (ref byte rest in data)
            rest = byte.RotateLeft(rest, bitsLeft);
    }

    private static void RecordTableFile(string name, TableDef table, ReadOnlySpan<byte> data)
    {
        mFileToTable[name] = table;
        if (mVerAssetMD5.ContainsKey(name))
            SetVerAssetMD5(name, data);
    }

    private static void LoadVerConfig()
    {
        ScanVersionFolders();
        mVerDirtyTables.Clear();
        mVerAssetMD5.Clear();

        string[] listed = [];
        if (PkgBundleMgr.ABLoadBytes(verConfig, ".txt") is { } list)
        {
            SetVerAssetMD5(verConfig, list);
            listed = PkgBundleMgr.ABLoadLines(list);
        }
        else
        {
            FWDebugUtil.LogWarning("[MBLoadAux] no version list : {0}", verConfig);
        }
        foreach (string name in listed)
            mVerAssetMD5.TryAdd(name, null);
        mVerAssets = [verConfig, .. listed];
    }

    /// <summary>Lists the folder of the current version and deletes those of all others.</summary>
    private static void ScanVersionFolders()
    {
        mVerUpdateNames.Clear();
        foreach (string folder in DataFile.ListFolders(AssetBundleUri.m_dir_vers))
        {
            try
            {
                if (Path.GetFileName(folder) == AssetBundleUri.currentVersion)
                    ListVersionFiles(folder);
                else
                    DataFile.DeleteFolder(folder);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be touched now is tried again at the next start. One reached through a link
                // may be anything of the player's, and is left alone.
                FWDebugUtil.LogWarning("[MBLoadAux] version folder left as it is : {0}", failure.Message);
            }
        }
    }

    private static void ListVersionFiles(string folder)
    {
        foreach (string path in DataFile.ListFiles(folder, withSubfolders: true))
            mVerUpdateNames[Path.GetRelativePath(folder, path).Replace('\\', '/')] = path;
    }
}

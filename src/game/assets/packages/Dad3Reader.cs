using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>A view of opened packages for tools, apart from the asset registry. Later packages win.</summary>
public static class Dad3Reader
{
    private static readonly StringComparer PkgPathComparer = StringComparer.OrdinalIgnoreCase;
    private static readonly Dictionary<string, Dad3File> mPath2FileDict = new(PkgPathComparer);
    private static readonly List<Package> allPkgOpened = [];

    public static void initPkgSystem() => PkgFunctions.initPkgSystem(AssetBundleUri.dataPath);

    /// <summary>Opens a package of the update folder, if it may be used.</summary>
    public static bool openPkg(string pkgFileName)
    {
        string path = AssetBundleUri.m_dir_update + pkgFileName;
        return UpdateFolder.Admits(path) && Add(Package.open(path));
    }

    /// <summary>Opens a package inside the application archive.</summary>
    public static bool openPkgInAssets(string pkgFileName) => Add(Package.openInAssets(pkgFileName));

    public static IReadOnlyCollection<string> getAllFiles() => mPath2FileDict.Keys;

    public static Dad3File? openFile(string filePath) => mPath2FileDict.GetValueOrDefault(filePath);

    public static void destroyBuffer(nint buff) => PkgFunctions.destroyBuffer(buff);

    /// <summary>Closes every package and ends the library's series of opens.</summary>
    public static void clear()
    {
        mPath2FileDict.Clear();
        foreach (Package package in allPkgOpened)
            package.close();
        allPkgOpened.Clear();
        PkgFunctions.releaseAllPkg();
    }

    private static bool Add(Package? package)
    {
        if (package is null)
            return false;

        allPkgOpened.Add(package);
        Dad3File[]? files = package.getAllAccessInfo();
        if (files is null)
            EngineLog.Error($"file list is null: {package.pkgPath}");
        foreach (Dad3File file in files ?? [])
            mPath2FileDict[file.path] = file;
        return true;
    }

    /// <summary>One open package.</summary>
    public sealed class Package
    {
        private Package(nint handle, int offset, string path) => (rawPtr, baseOffset, pkgPath) = (handle, offset, path);

        public nint rawPtr { get; private set; }

        /// <summary>Where the package begins inside <see cref="pkgPath"/>.</summary>
        public int baseOffset { get; }

        public string pkgPath { get; }

        public static Package? open(string pkgPath)
        {
            nint handle = PkgFunctions.openPkg(pkgPath, out int offset);
            return handle == 0 ? null : new Package(handle, offset, pkgPath);
        }

        public static Package? openInAssets(string pkgPath)
        {
            nint handle = PkgFunctions.openPkgInAssets(pkgPath, out int offset);
            return handle == 0 ? null : new Package(handle, offset, offset != 0 ? AssetBundleUri.dataPath : pkgPath);
        }

        /// <summary>The names in a folder; null when there are none.</summary>
        public string[]? listFile(string dirPath)
        {
            int length = PkgFunctions.listPkgFile(rawPtr, dirPath, out nint names);
            using var list = new RawData(names, length);
            return length < 1 ? null : list.Text!.Split('\0');
        }

        public Dad3File[]? getAllAccessInfo() =>
            PkgEntry.ReadAll(rawPtr)?.Select(entry => new Dad3File(this, entry)).ToArray();

        public void close()
        {
            if (rawPtr != 0)
                PkgFunctions.closePkg(rawPtr);
            rawPtr = 0;
        }
    }

    /// <summary>One entry of an open package.</summary>
    public sealed class Dad3File
    {
        private readonly Package mPackage;
        private readonly PkgEntry mEntry;

        internal Dad3File(Package package, PkgEntry entry) => (mPackage, mEntry) = (package, entry);

        public string path => mEntry.Name;

        /// <summary>The whole type byte.</summary>
        public byte fileType => mEntry.Type;

        public int getSize() => PkgFunctions.getFileSize(mPackage.rawPtr, mEntry.Block);

        /// <summary>A copy of the content; null when it cannot be read.</summary>
        public byte[]? getFile()
        {
            int size = getDataPtr(out nint data);
            using var content = new RawData(data, size);
            return content.bytes;
        }

        /// <summary>Gives the size, and leaves the buffer with the caller.</summary>
        public int getDataPtr(out nint data) => PkgFunctions.getFileContent(mPackage.rawPtr, mEntry.Block, out data);

        public int getFile(byte[]? buffer, int bufferSize) => PkgFunctions.getFileIntoBuffer(
            mPackage.rawPtr, mEntry.Block, buffer, Math.Min(bufferSize, buffer?.Length ?? 0));

        public int readBuffer(int offset, nint buffer, int bufferSize) =>
            PkgFunctions.readBuffer(mPackage.rawPtr, mEntry.Block, offset, buffer, bufferSize);

        public unsafe int readBuffer(int offset, byte[] buffer)
        {
            fixed (byte* start = buffer)
                return readBuffer(offset, (nint)start, buffer.Length);
        }

        /// <summary>The file and the position at which an entry that is stored unpacked can be opened.</summary>
        public bool getFileInfo(out int offset, out string? fullName)
        {
            int inPackage = PkgFunctions.getRawFileInfo(mPackage.rawPtr, mEntry.Block);
            (offset, fullName) = inPackage > 0 ? (inPackage + mPackage.baseOffset, mPackage.pkgPath) : (0, null);
            return inPackage > 0;
        }

        /// <summary>An entry holds nothing open.</summary>
        public void close() { }
    }
}

/*
 * Turns entries of the package library's function table into typed delegates that the rest of the
 * game calls like methods. The static fields are filled together when the class is initialised:
 * each passes its index to Bind, which asks XpqNative for the pointer and wraps it. One failed
 * binding therefore makes the whole class unusable, with a TypeInitializationException. PkgEntry
 * reads the entry list through these fields, and Dad3Updater patches packages through the three
 * internal ones.
 */
using System.Runtime.InteropServices;
using Grelvo.Platform.Packages;

namespace Grelvo.Assets;

/// <summary>The package library's functions, bound once. This is the game's only door to that library.</summary>
/// <remarks>
/// A handle of 0 and a negative size mean failure. Every buffer that the library hands out, an empty one too, goes
/// back exactly once through <see cref="destroyBuffer"/>.
/// </remarks>
public static class PkgFunctions
{
    private const UnmanagedType Utf8 = UnmanagedType.LPUTF8Str;

    public static readonly InitCall initPkgSystem = Bind<InitCall>(FuncList.initPkgSystem);
    public static readonly OpenCall openPkg = Bind<OpenCall>(FuncList.openPkg);
    public static readonly OpenCall openPkgInAssets = Bind<OpenCall>(FuncList.openPkgInAssets);
    public static readonly ReleaseCall closePkg = Bind<ReleaseCall>(FuncList.closePkg);
    public static readonly ListCall listPkgFile = Bind<ListCall>(FuncList.listFile);
    /// <summary>
    /// The buffer starts with an int count, then packed rows: four bytes of block, one of type, one
    /// of name length, and the UTF-8 name. A nine-byte name makes a row of 15 bytes, so later rows
    /// may be unaligned.
    /// </summary>
    public static readonly EntriesCall getAllFileInfo = Bind<EntriesCall>(FuncList.getAllFileInfo);
    public static readonly ContentCall getFileContent = Bind<ContentCall>(FuncList.getFileContent);
    public static readonly BlockCall getFileSize = Bind<BlockCall>(FuncList.getFileSize);
    public static readonly ReadCall readBuffer = Bind<ReadCall>(FuncList.readBuffer);
    public static readonly CopyCall getFileIntoBuffer = Bind<CopyCall>(FuncList.getFileIntoBuffer);
    public static readonly BlockCall getRawFileInfo = Bind<BlockCall>(FuncList.getRawFileInfo);
    public static readonly ReleaseCall destroyBuffer = Bind<ReleaseCall>(FuncList.destroyBuffer);
    public static readonly Action releaseAllPkg = Bind<Action>(FuncList.releaseAllPkg);
    public static readonly CountCall countOfFileOpened = Bind<CountCall>(FuncList.countOfFileOpened);

    internal static readonly UpdateCall openPackage = Bind<UpdateCall>(FuncList.openPkg4Update);
    internal static readonly PatchCall applyPatch = Bind<PatchCall>(FuncList.applyPatch);
    internal static readonly ReleaseCall closePackage = Bind<ReleaseCall>(FuncList.closePkg4Update);

    public delegate void InitCall([MarshalAs(Utf8)] string dataPath);

    public delegate nint OpenCall([MarshalAs(Utf8)] string pkgPath, out int offset);

    /// <summary>
    /// Package handles and buffers share this signature, so the compiler cannot catch one passed to
    /// the other's release function.
    /// </summary>
    public delegate void ReleaseCall(nint handleOrBuffer);

    public delegate int ListCall(nint pkg, [MarshalAs(Utf8)] string path, out nint names);

    public delegate nint EntriesCall(nint pkg);

    public delegate int ContentCall(nint pkg, int block, out nint content);

    public delegate int BlockCall(nint pkg, int block);

    public delegate int ReadCall(nint pkg, int block, int offset, nint buffer, int bufferSize);

    /// <summary>
    /// The marshaller does not compare bufferSize with the array's length, so the caller must keep
    /// it within bounds.
    /// </summary>
    public delegate int CopyCall(nint pkg, int block, [Out] byte[]? buffer, int bufferSize);

    public delegate int CountCall();

    internal delegate nint UpdateCall([MarshalAs(Utf8)] string pkgPath);

    internal delegate bool PatchCall(nint pkg, [MarshalAs(Utf8)] string patchPath);

    /// <summary>The index of each function in the library's table.</summary>
    public enum FuncList
    {
        /// <summary>
        /// Values follow from position, so inserting or reordering a member binds later names to
        /// other functions.
        /// </summary>
        initPkgSystem,
        openPkg,
        openPkgInAssets,
        closePkg,
        listFile,
        getAllFileInfo,
        getFileContent,
        getFileSize,
        readBuffer,
        getFileIntoBuffer,
        getRawFileInfo,
        destroyBuffer,
        releaseAllPkg,
        countOfFileOpened,
        /// <summary>
        /// Numbering restarts here: the run above ends at 13, and the next two members are 101 and
        /// 102.
        /// </summary>
        openPkg4Update = 100,
        applyPatch,
        closePkg4Update,
    }

    /// <summary>
    /// Nothing checks T against the native signature, and a zero pointer throws.
    /// </summary>
    private static T Bind<T>(FuncList function) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(XpqNative.getPkgFunction((int)function));
}

using System.Text;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.Assets;

// Texts and bytes come from raw package entries and built-in texts, never from bundles. The loads whose names begin
// with AB prefer a developer's replacement in the "res/" folder, and only that path uses the extension.
public static partial class PkgBundleMgr
{
    /// <summary>Well above the largest table or script that the game ships.</summary>
    internal const long LooseFileSizeLimit = 64 * DataFile.MiB;

    private static readonly Dictionary<(string Prefix, string File), string> cacheConcatTexts2 = new(100);

    /// <summary>The text of a file; null when it cannot be loaded.</summary>
    public static string? LoadText(string file)
    {
        using var scope = new ABStackWrap("PkgBundleMgr.LoadText", file);
        if (Find(file) is not { mSourceType: not SourceType.Resources } info)
            return LoadBuiltInText(file)?.Text;
        using RawData content = LoadPackageRaw(info);
        return content.Text;
    }

    /// <inheritdoc cref="LoadText"/>
    public static string? ABLoadText(string file, string extension) =>
        LoadReplacement(file, extension) is { } bytes ? Encoding.UTF8.GetString(bytes) : LoadText(file);

    /// <summary>The bytes of a file without a copy. The caller tests the result's validity and disposes it.</summary>
    public static RawData LoadRaw(string file)
    {
        using var scope = new ABStackWrap("PkgBundleMgr.LoadRaw", file);
        return Find(file) is { mSourceType: not SourceType.Resources } info
            ? LoadPackageRaw(info)
            : new RawData(LoadBuiltInText(file)?.Bytes);
    }

    /// <inheritdoc cref="LoadRaw"/>
    public static RawData ABLoadRaw(string file, string extension) =>
        LoadReplacement(file, extension) is { } bytes ? new RawData(bytes) : LoadRaw(file);

    /// <summary>The bytes of a file; null when it cannot be loaded.</summary>
    public static byte[]? LoadBytes(string file)
    {
        using RawData content = LoadRaw(file);
        return content.bytes;
    }

    /// <inheritdoc cref="LoadBytes"/>
    public static byte[]? ABLoadBytes(string file, string extension) =>
        LoadReplacement(file, extension) ?? LoadBytes(file);

    /// <summary>A raw entry as the application ships it, downloads or not; null when it ships none.</summary>
    public static RawAsset? LoadShippedRaw(string file)
    {
        for (Dad3AssetInfo? entry = Find(file); entry != null; entry = entry.mFallback)
        {
            if (entry is not { mSourceType: SourceType.Package, mFileType: Dad3FileType.Raw }
                || PackageOf(entry).fileUri != AssetBundleUri.dataPath)
                continue;
            int size = LoadPackageRawAsync(entry, out nint buffer);
            return size < 0 ? null : new RawAsset_Data(entry.name, buffer, size);
        }
        return null;
    }

    /// <summary>
    /// A loose file as UTF-8, or null. A UTF-8 mark is dropped; that of a UTF-16 file is converted. One that cannot be
    /// read is logged and passed over, as anything may lie in the data folder.
    /// </summary>
    public static byte[]? LoadReplacementBytes(string dir, string file, string extension)
    {
        string path = dir + file + extension;
        return (DataFile.Exists(path) ? ReadLooseFile(path) : null) switch
        {
            [0xFF, 0xFE, ..] wide => Encoding.Convert(Encoding.Unicode, Encoding.UTF8, wide),
            [0xEF, 0xBB, 0xBF, .. var unmarked] => unmarked,
            var bytes => bytes,
        };
    }

    /// <summary>When a file's replacement was last written; the earliest time when it has none.</summary>
    public static DateTime GetFileTime(string file, string extension) =>
        FindReplacement(file, extension) is { } path && DataFile.StatusOf(path) is var (written, _)
            ? written.ToLocalTime()
            : DateTime.MinValue;

    /// <summary>The lines of UTF-8 bytes, without the empty ones. CR, LF and CR LF each end a line.</summary>
    public static string[] ABLoadLines(byte[]? bytes)
    {
        var chars = new CharData();
        chars.Load(new RawData(bytes));
        using (chars)
            return LoadLines(chars);
    }

    /// <summary>Joins two texts, and gives the same string again for the same pair.</summary>
    public static string CacheConcat(string? prefix, string? file)
    {
        if (string.IsNullOrEmpty(prefix))
            return file ?? "";
        if (string.IsNullOrEmpty(file))
            return prefix;
        if (!cacheConcatTexts2.TryGetValue((prefix, file), out string? joined))
            cacheConcatTexts2[(prefix, file)] = joined = prefix + file;
        return joined;
    }

    /// <summary>Whether a name is a whole path under "Assets/".</summary>
    public static bool CheckASSETS_PREFIX(string name) =>
        name is ['A' or 'a', 's', 's', 'e', 't', 's', '/' or '\\', _, ..];

    private static TextAsset? LoadBuiltInText(string name) => BuiltinResources.Load(name) as TextAsset;

    private static RawData LoadPackageRaw(Dad3AssetInfo info)
    {
        if (info is not { mSourceType: SourceType.Package, mFileType: Dad3FileType.Raw })
            return RawData.Failed;

        // Many callers take a failure for an optional file that is absent, and would hide the damage.
        PackageInfo package = PackageOf(info);
        RawData content = package.Read(info.mFileData);
        if (content.valid)
            return content;
        FWDebugUtil.LogFaultIf(UpdateFolder.Holds(package.fileUri), "[PkgBundleMgr] damaged package entry : {0} in {1}",
            info.name, package.fileUri);
        return FallBack(info) is { } next ? LoadPackageRaw(next) : content;
    }

    private static string? FindReplacement(string file, string extension)
    {
        string? path = AssetBundleUri.mIsExistsRes ? AssetBundleUri.m_dir_res + file + extension : null;
        return DataFile.Exists(path) ? path : null;
    }

    private static byte[]? ReadLooseFile(string path)
    {
        try
        {
            return DataFile.ReadAllBytes(path, LooseFileSizeLimit);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            FWDebugUtil.LogFaultIf(UpdateFolder.Holds(path), "[PkgBundleMgr] {0} is skipped: {1}", path, failure.Message);
            return null;
        }
    }

    private static byte[]? LoadReplacement(string file, string extension) =>
        AssetBundleUri.mIsExistsRes ? LoadReplacementBytes(AssetBundleUri.m_dir_res, file, extension) : null;

    private static string[] LoadLines(in CharData chars)
    {
        ReadOnlySpan<char> text = chars.Span;
        int count = 0;
        foreach (Range line in text.SplitAny('\r', '\n'))
            count += text[line].IsEmpty ? 0 : 1;

        var lines = new string[count];
        count = 0;
        foreach (Range line in text.SplitAny('\r', '\n'))
        {
            if (!text[line].IsEmpty)
                lines[count++] = new string(text[line]);
        }
        return lines;
    }

    /// <summary>A file decoded into native memory as UTF-16, with a zero after it.</summary>
    public unsafe struct CharData : IDisposable
    {
        public char* data { readonly get; private set; }

        /// <summary>Negative when the source was a failed load.</summary>
        public int charCount { readonly get; private set; }

        public readonly bool IsValid => charCount >= 0;

        public readonly ReadOnlySpan<char> Span => data is null ? default : new ReadOnlySpan<char>(data, charCount);

        /// <summary>False when the source is a failed load.</summary>
        public bool Load(in RawData source)
        {
            charCount = source.byteCount;
            if (charCount > 0)
            {
                fixed (byte* bytes = source.Span)
                    LoadData(bytes, source.Span.Length);
            }
            return IsValid;
        }

        public void LoadData(byte* bytes, int count)
        {
            data = (char*)NativeMemory.Alloc((count + 1) * sizeof(char), NativeMemoryType.AssetBundle);
            charCount = UTF8.Decode(data, count, bytes, count);
            data[charCount] = '\0';
        }

        public void Dispose()
        {
            if (data is not null)
                NativeMemory.Free(data);
            data = null;
        }
    }
}

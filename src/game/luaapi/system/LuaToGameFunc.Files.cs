using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

// The scripts' own files, named from the data folder, and the functions that hash, pack, scramble and localize texts.
public static partial class LuaToGameFunc
{
    private const string BadFileName = "bad file name";

    /// <summary>Far above what the scripts keep in a file of their own.</summary>
    private const long ScriptFileSizeLimit = 64 * DataFile.MiB;

    private static byte[] sScrambleBuffer = new byte[4096];

    private static int LoadDataText(LuaStack L)
    {
        string name = RequireName(1, BadFileName + " ");
        string path = ToPath(name, Get<bool>(2), BadFileName + " ");
        return Load(path, shownAs: name) is { } bytes ? PutBytes(bytes) : Put(false);
    }

    private static int LoadEncryptDataText(LuaStack L)
    {
        string path = ToPath(RequireName(1, BadFileName), Get<bool>(2), BadFileName);
        Encrypt.DecryptString(Load(path, shownAs: path) ?? [], out string text);
        return text == "" ? Put(false) : Put(text);
    }

    private static int SaveEncryptDataText(LuaStack L)
    {
        string path = GetSavePath(isAbsolute: false);

        // Going through a string makes the bytes valid UTF-8, without which they would never load again.
        byte header = Encrypt.EncryptString(RequireText(2), out byte[] body);
        return Save(path, body is [] ? [] : [header, .. body]);
    }

    private static int DeleteFile(LuaStack L)
    {
        string path = ToPath(RequireName(1, BadFileName), Get<bool>(2), BadFileName);
        return Put(DataFile.Exists(path) && Attempt(() => DataFile.Delete(path)));
    }

    private static int DeleteFileByType(LuaStack L)
    {
        const string BadFolderName = "bad directory name";
        string folder = ToPath(RequireName(1, BadFolderName), Get<bool>(3), BadFolderName, isFolder: true);
        string suffix = RequireName(2, "bad file type");
        return Put(Attempt(() =>
        {
            AssetBundleUri.VerifyDir(folder);
            foreach (string file in DataFile.ListFiles(folder))
            {
                // The data folder itself holds one of the game's records.
                if (!file.EndsWith(suffix, StringComparison.Ordinal) || IsTheGamesOwn(file))
                    continue;
                FWDebugUtil.Log("DeleteFileByType:{0}", file);
                DataFile.Delete(file);
            }
        }));
    }

    // The utility library's own counterpart would cut the text at its first zero byte.
    private static int StringUncompress(LuaStack L) =>
        PutBytes(qz_zlib.Zip.Uncompress(Convert.FromBase64String(Get<string>(1) ?? "")));

    /// <summary>The header and the scrambled bytes, good until the next call.</summary>
    private static Span<byte> Scramble(ReadOnlySpan<byte> text)
    {
        if (text.Length >= sScrambleBuffer.Length)
            sScrambleBuffer = new byte[text.Length * 2];
        Span<byte> record = sScrambleBuffer.AsSpan(0, text.Length + 1);
        text.CopyTo(record[1..]);
        record[0] = Encrypt.EncryptBytes(record[1..]);
        return record;
    }

    private static int PutForName(Func<string, bool> answer) =>
        Put(Get<string>(1) is { Length: > 0 } name && answer(name));

    /// <summary>Whether a relative name's file lies in the data folder; none leaves it for a question either.</summary>
    private static int PutForRelativeName(Func<string, bool> answer, bool isFolder) =>
        PutForName(name => IsInDataFolder(name, isFolder, out string path) && answer(path));

    private static string RequireName(int position, string error) =>
        Get<string>(position) is { Length: > 0 } name ? name : throw new LuaError(error);

    /// <summary>
    /// The path of a name: a full path when <paramref name="isAbsolute"/>, else one in the data folder. A relative name
    /// that leads out of it, as "../x" or "a/../../x" do, raises <paramref name="error"/>: it would let a script write or
    /// delete anywhere the player may. So does a name of the game's own records, however it is written. A link on the
    /// way is the data folder's own guard's to refuse.
    /// </summary>
    private static string ToPath(string name, bool isAbsolute, string error, bool isFolder = false)
    {
        string path = name;
        if (!isAbsolute && !IsInDataFolder(name, isFolder, out path))
            throw new LuaError(error);
        return name.Contains('\0', StringComparison.Ordinal) || !IsTheGamesOwn(Path.GetFullPath(path))
            ? path
            : throw new LuaError(error);
    }

    /// <summary>
    /// The records by which the game undoes an update that fails: the saved game kept for a rollback, the purchases
    /// not yet granted, and the standing of the update. A script of the update that could change them would choose
    /// what its own rollback puts back, or lose a purchase with it, or vouch for itself.
    /// </summary>
    private static bool IsTheGamesOwn(string path)
    {
        // A link on the way, as /proc/self/root is one, spells the same file otherwise: it is judged where it leads.
        string full = Resolve(path);
        return SaveSnapshot.Holds(full) || IsAt(full, ze_rovuduza.GetCachePath() + ze_rovuduza.BillFolder)
            || IsAt(full, Probation.RecordPath);
    }

    private static bool IsAt(string path, string place)
    {
        string full = Path.TrimEndingDirectorySeparator(path);
        string held = Path.TrimEndingDirectorySeparator(Resolve(place));
        return full == held || full.StartsWith(held + "/", StringComparison.Ordinal);
    }

    /// <summary>
    /// The full path with each link on it followed, as the system would go: a ".." goes up from where a link led. What
    /// is not there yet stays as it is written.
    /// </summary>
    private static string Resolve(string path)
    {
        const int MostLinks = 40;
        int links = 0;
        var pending = new Stack<string>(Path.GetFullPath(path).Split('/', StringSplitOptions.RemoveEmptyEntries).Reverse());
        string current = "/";
        while (pending.TryPop(out string? part))
        {
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? "/";
                continue;
            }
            string next = Path.Join(current, part);
            string? target = links < MostLinks ? DataFile.LinkTarget(next) : null;
            if (target is null)
            {
                current = next;
                continue;
            }
            links++;
            foreach (string inner in target.Split('/', StringSplitOptions.RemoveEmptyEntries).Reverse())
                pending.Push(inner);
            if (target.StartsWith('/'))
                current = "/";
        }
        return current;
    }

    /// <summary>
    /// The path is the name's with every "." and ".." taken out, as the check sees it: the system would go through
    /// a folder to reach its "..", and a link there would lead out. Only a folder may be the data folder itself: as a
    /// file, ".", or "a/..", would be written beside it, over whatever bears its name there.
    /// </summary>
    private static bool IsInDataFolder(string name, bool isFolder, out string path)
    {
        path = "";

        // The system would take the path only up to a zero byte.
        if (name.Contains('\0', StringComparison.Ordinal))
            return false;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AssetBundleUri.m_dir_root));
        path = Path.GetFullPath(AssetBundleUri.m_dir_root + name);
        string full = Path.TrimEndingDirectorySeparator(path);
        return (isFolder && full == root) || full.StartsWith(root + "/", StringComparison.Ordinal);
    }

    /// <summary>Checks the name and the text that a save takes.</summary>
    private static string GetSavePath(bool isAbsolute)
    {
        string name = RequireName(1, BadFileName);
        return IsType<string>(2) ? ToPath(name, isAbsolute, BadFileName) : throw new LuaError("param is not a text");
    }

    private static int Save(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            AssetBundleUri.VerifyFileDir(path);
            AtomicFile.Write(path, bytes, ScriptFileSizeLimit);
        }
        catch (Exception failure)
        {
            throw new LuaError($"fail save file {path} : {failure}");
        }
        return Put(true);
    }

    /// <summary>Null when there is no such file.</summary>
    private static byte[]? Load(string path, string shownAs)
    {
        try
        {
            return DataFile.Exists(path) ? DataFile.ReadAllBytes(path, ScriptFileSizeLimit) : null;
        }
        catch (Exception failure)
        {
            throw new LuaError($"fail load file {shownAs} : {failure}");
        }
    }

    private static bool Attempt(Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception failure)
        {
            FWDebugUtil.Exception(failure);
            return false;
        }
    }
}

using Grelvo.Platform.Services;

namespace Grelvo.Core;

// Files of the cache folder, by relative name. Errors of the file system reach the caller.
public static partial class ze_rovuduza
{
    /// <summary>Separates the account from the password.</summary>
    public const string m_tag = "##|wb_ys|##";

    private const string GuestFile = "user/guest.txt";
    private const string AccountFile = "user/acct.txt";
    private const int AccountsKept = 3;

    /// <summary>The cache's files are small texts: records, accounts, ids.</summary>
    private const long FileSizeLimit = 16 * DataFile.MiB;

    /// <summary>
    /// The key of the file cipher: GRELVO_FILE_KEY, or else the default. What was written under one key cannot be read
    /// under another: the purchase journal keeps such records unread, but the account file is lost to the next write.
    /// </summary>
    public static string szKey { get; set; } =
        Environment.GetEnvironmentVariable("GRELVO_FILE_KEY") is { Length: > 0 } key ? key : "g7Rv#q2Lx9e";

    /// <summary>The accounts as <see cref="ReadAcct"/> found them, newest first: each a name and a password.</summary>
    public static List<string[]> m_acct { get; private set; } = [];

    /// <summary>The persistent data folder, ending in "/".</summary>
    public static string GetCachePath() => Device.DataFolder + "/";

    /// <summary>Creates the folder at a full path and returns the path; null when it cannot.</summary>
    public static string? EnsureExistsPath(string path)
    {
        try
        {
            DataFile.CreateFolder(path);
            return path;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException)
        {
            FWDebugUtil.Log("Create folder {0} FAIL! ,{1}", path, failure.Message);
            return null;
        }
    }

    public static void EnsureUserPath() => EnsureExistsPath(GetCachePath() + "user");

    public static void EnsureLangPath(string n) => EnsureExistsPath(GetCachePath() + n);

    public static bool CacheFileIsExists(string name) => DataFile.Exists(GetCachePath() + name);

    public static bool CopyCacheFile(string from, string to)
    {
        (from, to) = (GetCachePath() + from, GetCachePath() + to);
        try
        {
            AtomicFile.Write(to, DataFile.ReadAllBytes(from, FileSizeLimit), FileSizeLimit);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            FWDebugUtil.Log("Copy from:{0}, to:{1} FAIL! ,{2}", from, to, failure.Message);
            return false;
        }
    }

    public static void WriteAllBytes(string name, ReadOnlySpan<byte> bytes, long limit = FileSizeLimit) =>
        AtomicFile.Write(GetCachePath() + name, bytes, limit);

    /// <summary>Writes a text, compressed first and enciphered second when asked.</summary>
    public static void WriteFile(string name, string text, bool compress, bool cipher, long limit = FileSizeLimit)
    {
        if ((compress ? Compress(StrToBytes(text)) : StrToBytes(text)) is not { } bytes)
            return;
        if (cipher)
            Cipher(bytes, encrypt: true);
        WriteAllBytes(name, bytes, limit);
    }

    /// <summary>The empty text for a file that is missing or does not inflate.</summary>
    public static string ReadFile(string name, bool compress, bool cipher)
    {
        if (!CacheFileIsExists(name))
            return "";
        byte[] bytes = DataFile.ReadAllBytes(GetCachePath() + name, FileSizeLimit);
        if (cipher)
            Cipher(bytes, encrypt: false);
        return BytesToStr(compress ? qz_zlib.Zip.Uncompress(bytes) : bytes);
    }

    public static void DeleteFile(string name)
    {
        if (CacheFileIsExists(name))
            DataFile.Delete(GetCachePath() + name);
    }

    /// <summary>Enciphers or deciphers in place, always with the built-in tables and the key as it is set.</summary>
    public static void Cipher(byte[] bytes, bool encrypt)
    {
        if (bytes.Length == 0)
            return;
        qz_csm.resetMapping();
        if (encrypt)
            qz_csm.encode2(bytes, StrToBytes(szKey));
        else
            qz_csm.decode2(bytes, StrToBytes(szKey));
    }

    public static void ReadAcct() => m_acct =
    [
        .. ReadFile(AccountFile, compress: false, cipher: true).Replace("\r", "").Split('\n')
            .Select(line => line.Split(m_tag))
            .Where(entry => entry[0] != ""),
    ];

    /// <summary>
    /// Writes the guest file, or puts an account at the head of the account file; ignores other paths.
    /// </summary>
    public static void WriteAcct(string path, string acct, string pass)
    {
        if (path is not (GuestFile or AccountFile))
            return;
        string text = path == AccountFile ? RememberAccount(acct, pass) : acct == "" ? "" : acct + m_tag;
        EnsureUserPath();
        WriteFile(path, text, compress: false, cipher: true);
    }

    private static string RememberAccount(string acct, string pass)
    {
        if (m_acct.FindIndex(entry => entry[0] == acct) is >= 0 and int known)
            m_acct.RemoveAt(known);
        m_acct = [[acct, pass], .. m_acct.Take(AccountsKept - 1)];
        return string.Join("\r\n", m_acct.Select(entry => entry[0] + m_tag + entry.ElementAtOrDefault(1)));
    }
}

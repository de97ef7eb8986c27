using System.Buffers;
using System.Text.Unicode;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

// The purchase journal: each purchase is one enciphered file, from the store's answer until it has been granted.
// A record is four fields between single spaces. The second names it; the fourth may hold more spaces.
public static partial class ze_rovuduza
{
    internal const string BillFolder = "bill/";

    /// <summary>Far above what a store sends, and little enough to read at the start without a pause.</summary>
    private const long BillSizeLimit = DataFile.MiB;

    // Bytes that text seldom holds. Under another key nearly every record deciphers to some of them.
    private static readonly SearchValues<byte> sControlBytes = SearchValues.Create(
        [.. Enumerable.Range(0, 32).Where(b => b is not ('\t' or '\n' or '\r')).Select(b => (byte)b)]);

    public static void EnsureBillPath() => EnsureExistsPath(GetCachePath() + BillFolder);

    /// <summary>Stores a record and returns its identifier; the empty text for one that cannot be stored.</summary>
    public static string AddBill(string str)
    {
        if (BillIdOf(str) is not { } id)
            return "";
        WriteBill(id, str, compress: false, cipher: true);
        return id;
    }

    /// <summary>
    /// Sends every stored record to the scripts, and deletes the files that hold none of their name. A file that
    /// cannot be read, or does not decipher under this key, is logged and left for a later start.
    /// </summary>
    public static void CheckBill()
    {
        if (EnsureExistsPath(GetCachePath() + BillFolder) is not { } folder)
            return;
        foreach (string path in DataFile.ListFiles(folder))
        {
            string name = Path.GetFileName(path);
            FWDebugUtil.Log(name);
            try
            {
                ReplayBill(path, name);
            }
            catch (Exception failure) when (failure is FileNotFoundException or DirectoryNotFoundException)
            {
                // The grant of a record replayed before it has deleted it.
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                // One file must not hold up the purchases beside it.
                FWDebugUtil.LogError("CheckBill: {0} is skipped: {1}", name, failure.Message);
            }
        }
    }

    /// <summary>False, with the failure logged, when the record is still stored.</summary>
    public static bool DeleteBill(string Filename)
    {
        if (!IsPlainFileName(Filename))
            return true;
        if (!SaveSnapshot.KeepDeletedBill(Filename))
            return false;
        try
        {
            DeleteFile(BillFolder + Filename);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            FWDebugUtil.LogError("DeleteBill: {0} cannot be deleted: {1}", Filename, failure.Message);
            return false;
        }
    }

    public static void WriteBill(string Filename, string text, bool compress, bool cipher)
    {
        EnsureBillPath();
        WriteFile(BillFolder + Filename, text, compress, cipher, BillSizeLimit);
    }

    public static string ReadBill(string Filename, bool compress, bool cipher) =>
        ReadFile(BillFolder + Filename, compress, cipher);

    /// <summary>Null for a text that is no record.</summary>
    public static string? BillIdOf(string record) =>
        record.Split(' ', 4) is [_, string id, _, _] && IsPlainFileName(id) ? id : null;

    private static void ReplayBill(string path, string name)
    {
        byte[] bytes = DataFile.ReadAllBytes(path, BillSizeLimit);
        Cipher(bytes, encrypt: false);

        // Under this key a record reads as its own name, whatever else the host's text holds.
        string record = BytesToStr(bytes);
        if (BillIdOf(record) == name)
        {
            EventSender?.Invoke("IAP_RST_RESTORE", [name, record]);
            return;
        }

        // A write cut off by a crash deciphers to nothing under any key, and is no record.
        if (!IsText(bytes) && !name.EndsWith(AtomicFile.SiblingSuffix, StringComparison.Ordinal))
        {
            FWDebugUtil.LogWarning(
                "CheckBill: {0} does not decipher, as if written under another key, and is kept unread", name);
            return;
        }
        DeleteFile(BillFolder + name);
    }


    private static bool IsText(ReadOnlySpan<byte> bytes) => Utf8.IsValid(bytes) && !bytes.ContainsAny(sControlBytes);

    private static bool IsPlainFileName(string name) =>
        name is not ("" or "." or "..") && !name.AsSpan().ContainsAny('/', '\\', '\0');
}

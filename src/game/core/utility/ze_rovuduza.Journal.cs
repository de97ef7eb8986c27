namespace Grelvo.Core;

// The purchase journal: each purchase is one enciphered file, from the store's answer until it has been granted.
// A record is four fields between single spaces. The second names it; the fourth may hold more spaces.
public static partial class ze_rovuduza
{
    private const string BillFolder = "bill/";

    public static void EnsureBillPath() => EnsureExistsPath(GetCachePath() + BillFolder);

    /// <summary>Stores a record and returns its identifier; the empty text for one that cannot be stored.</summary>
    public static string AddBill(string str)
    {
        if (BillIdOf(str) is not { } id)
            return "";
        WriteBill(id, str, compress: false, cipher: true);
        return id;
    }

    /// <summary>Sends every stored record to the scripts, and deletes the files that hold none of their name.</summary>
    public static void CheckBill()
    {
        if (EnsureExistsPath(GetCachePath() + BillFolder) is not { } folder)
            return;
        foreach (string path in Directory.GetFiles(folder))
        {
            string name = Path.GetFileName(path);
            FWDebugUtil.Log(name);
            string record = ReadBill(name, compress: false, cipher: true);
            if (BillIdOf(record) == name)
                EventSender?.Invoke("IAP_RST_RESTORE", [name, record]);
            else
                DeleteFile(BillFolder + name);
        }
    }

    public static void DeleteBill(string Filename)
    {
        if (IsPlainFileName(Filename))
            DeleteFile(BillFolder + Filename);
    }

    public static void WriteBill(string Filename, string text, bool compress, bool cipher)
    {
        EnsureBillPath();
        WriteFile(BillFolder + Filename, text, compress, cipher);
    }

    public static string ReadBill(string Filename, bool compress, bool cipher) =>
        ReadFile(BillFolder + Filename, compress, cipher);

    /// <summary>Null for a text that is no record.</summary>
    public static string? BillIdOf(string record) =>
        record.Split(' ', 4) is [_, string id, _, _] && IsPlainFileName(id) ? id : null;

    private static bool IsPlainFileName(string name) =>
        name is not ("" or "." or "..") && !name.AsSpan().ContainsAny('/', '\\', '\0');
}

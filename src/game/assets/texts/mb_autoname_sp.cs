namespace Grelvo.Assets;

/// <summary>Finds and holds the table of name parts.</summary>
public static class mb_autoname_sp
{
    private const string FileName = "player_name";

    private static bool sIsLoaded;

    /// <summary>The language folder.</summary>
    public static string k_autoname_local { get; set; } = "";

    /// <summary>Loaded at first use; null when there is no table.</summary>
    public static Excel.Table? m_na
    {
        get
        {
            if (!sIsLoaded)
                init();
            return field;
        }
        private set;
    }

    /// <summary>Loads the table from the language folder, or else from that folder among the design tables.</summary>
    public static void init()
    {
        sIsLoaded = true;
        string path = getpath(FileName);
        var table = new Excel.Table();
        using RawData file = PkgBundleMgr.ABLoadRaw(path, ".txt");
        bool isRead = file.byteCount > 0
            ? table.LoadBytes(file.Span, path)
            : table.LoadText(MBLoader.TextFolder + path);
        m_na = isRead ? table : null;
    }

    public static string getpath(string name)
    {
        if (k_autoname_local == "")
            k_autoname_local = "en";
        return $"{k_autoname_local}/{name}";
    }
}

using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>How far the design tables are loaded, and a reload of the program's tables that is done at once.</summary>
public static class MBLoader
{
    public const string TextFolder = "mb/";
    public const string DescriptorFolder = "mb/json/";

    /// <summary>The table that lists all others, each with a "file" and a "use".</summary>
    public const string IndexUri = DescriptorFolder + "index_list";

    /// <summary>The first load has been started.</summary>
    public static bool mIsForceDoLoaded { get; internal set; }

    /// <summary>The first load is complete, so further ones merge by id.</summary>
    public static bool mIsForceDoReload { get; internal set; }

    /// <summary>A first load without the scripts' side, done at once.</summary>
    public static void Init()
    {
        if (mIsForceDoLoaded)
            return;
        mIsForceDoLoaded = true;
        using (new TinyPerf("MBLoader.Init"))
            LoadAll();
        mIsForceDoReload = true;
    }

    public static void LoadAll()
    {
        var index = new Excel.Table();
        if (!index.LoadJson(IndexUri, TextFolder) || !FindIndexColumns(index.Fields!, out int file, out int use))
            return;

        MBContext.LoadEnter();
        var context = new MBContext();
        foreach (Excel.Line line in index.Lines)
        {
            if (!IsForProgram(line[use]) || !context.Init(line[file] ?? ""))
                continue;
            using (context.mRawTable)
                context.Load();
        }
        MBContext.LoadLeave();
    }

    /// <summary>Marks the first load complete.</summary>
    public static void AfterFileInit()
    {
        mIsForceDoReload = true;
        GameDefine.OnGameStart();
    }

    /// <summary>
    /// Whether a table that does not load counts against the release: its descriptor or one of the files that it lists
    /// is the release's, or a name that nothing ships. A shipped table that does not read is the machine's doing.
    /// </summary>
    public static bool CountsAgainstRelease(string descriptor, string[]? files)
    {
        if (PkgBundleMgr.CountsAgainstRelease(descriptor))
            return true;
        foreach (string file in files ?? [])
        {
            if (PkgBundleMgr.CountsAgainstRelease(TextFolder + file))
                return true;
        }
        return false;
    }

    internal static bool IsForProgram(ReadOnlySpan<char> use) => use.ContainsAny('c', 'x');

    internal static bool FindIndexColumns(Excel.FieldSet columns, out int file, out int use)
    {
        file = Excel.Field.FindField(columns.Fields, "file");
        use = Excel.Field.FindField(columns.Fields, "use");
        return file >= 0 && use >= 0;
    }
}

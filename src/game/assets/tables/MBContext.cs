using System.Reflection;
using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>Turns the lines of a raw table into the typed rows of its view.</summary>
public sealed unsafe partial class MBContext
{
    // For each name of the mapping, the raw columns that carry it: none, one or several.
    private Excel.Field[][] mapping = [];
    private const string IdColumn = "id";

    private MBInfo? info;
    private string mName = "";
    private bool mCountsAgainstRelease;
    private RawLine* mRawLine;

    /// <summary>The table being read. Whoever called <see cref="Init"/> disposes it.</summary>
    public RawTable? mRawTable { get; private set; }

    /// <summary>
    /// Selects a table by the last part of its path and reads its files, ready for <see cref="Load()"/>.
    /// </summary>
    public bool Init(string uri)
    {
        string name = mName = Path.GetFileName(uri);
        info = MBInfoMgr.Find(name);
        if (info == null)
        {
            FWDebugUtil.LogError("MB : bad class name, {0}", name);
            return false;
        }

        string descriptor = MBLoader.DescriptorFolder + uri;
        mRawTable = new RawTable();
        bool isRead = mRawTable.LoadJson(descriptor, MBLoader.TextFolder);
        mCountsAgainstRelease = MBLoader.CountsAgainstRelease(descriptor, mRawTable.Files);
        if (isRead)
            return true;
        mRawTable.Dispose();
        FWDebugUtil.LogFaultIf(mCountsAgainstRelease, "MB : failed load table, {0}", uri);
        return false;
    }

    /// <summary>Builds the rows of the named table from lines already read.</summary>
    public bool Load(string name, RawTable table)
    {
        mName = name;
        info = MBInfoMgr.Find(name);
        if (info == null)
        {
            FWDebugUtil.LogError("MB : bad class name {0}", name);
            return false;
        }
        mRawTable = table;
        mCountsAgainstRelease = MBLoader.CountsAgainstRelease(MBLoader.DescriptorFolder + name, table.Files);
        Load();
        return true;
    }

    /// <summary>
    /// The first load replaces the rows; later ones merge by id. A failure keeps the rows built so far.
    /// </summary>
    public void Load()
    {
        try
        {
            BuildRows(info!, mRawTable!, merge: MBLoader.mIsForceDoReload);
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError("MB err : {0}", failure.Message);
        }
    }

    /// <summary>
    /// Whether the ids ascend, as the binary search over the rows and the merge by id need. A table that an update
    /// brought is not checked by the content build. Logged when they do not, as a fault where the table counts against
    /// the release.
    /// </summary>
    public static bool IdsAscend(RawTable lines, string name, bool countsAgainstRelease)
    {
        if (lines.Fields?.NameFields.X_TryGetValue(IdColumn) is not [var column, ..])
            return true;

        int? last = null;
        for (RawLine* line = lines.mHead; line != null; line = line->GetNext())
        {
            RawText* cell = line->GetText(column.Index);
            int id = cell == null ? 0 : ParseInt(cell->Span);
            if (id <= last)
            {
                FWDebugUtil.LogFaultIf(countsAgainstRelease, "MB : the ids of {0} do not ascend, {1} comes after {2}", name, id, last);
                return false;
            }
            last = id;
        }
        return true;
    }

    /// <summary>Finds the columns of these names; the accessors then take a position in this list.</summary>
    public void Mapping(string[] names) =>
        mapping = Array.ConvertAll(names, name => mRawTable!.Fields?.NameFields.X_TryGetValue(name) ?? []);

    public int GetInt32(int m) => ParseInt(GetData(m));

    public uint GetUInt32(int m) => ParseUInt(GetData(m));

    public ulong GetUlong(int m) => ParseUlong(GetData(m));

    public float GetSingle(int m) => ParseFloatFull(GetData(m));

    public string GetString(int m) =>
        ColumnsOf(m) is [var column] && mRawLine->GetText(column.Index) is var cell && cell != null
            ? CacheStringLine(cell)
            : "";

    public int[] GetArrayInt32(int m) => GetArray(m, ParserArray_Int32);

    public float[] GetArraySingle(int m) => GetArray(m, ParserArray_Single);

    public string[] GetArrayString(int m) => GetArray(m, ParserArray_String);

    public int[][]? GetMultiArrayInt32(int m) => GetMultiArray(m, ParserArray_Int32);

    public float[][]? GetMultiArraySingle(int m) => GetMultiArray(m, ParserArray_Single);

    public string[][]? GetMultiArrayString(int m) => GetMultiArray(m, ParserArray_String);

    private void BuildRows(MBInfo kind, RawTable lines, bool merge)
    {
        if (!IdsAscend(lines, mName, mCountsAgainstRelease))
            return;
        Mapping(kind.mapping);
        if (merge)
            kind.mTable.AddCount(lines.mCount);
        else
            kind.mTable.Reset(lines.mCount);

        for (mRawLine = lines.mHead; mRawLine != null; mRawLine = mRawLine->GetNext())
        {
            MBLine row = kind.fnLoad(this);
            if (!merge)
                kind.mTable.Add(row);
            else if (kind.mTable[row.id] is { } held)
                CopyFields(kind.mType, row, held);
            else
                kind.mTable.Insert(row);
        }
    }

    // The old object stays, so that whoever holds it sees the new values.
    private static void CopyFields(Type rowType, MBLine from, MBLine to)
    {
        foreach (FieldInfo field in rowType.GetFields(BindingFlags.Public | BindingFlags.Instance))
            field.SetValue(to, field.GetValue(from));
    }

    private Excel.Field[] ColumnsOf(int m) => (uint)m < (uint)mapping.Length ? mapping[m] : [];

    private RawText CellOf(Excel.Field column) =>
        mRawLine->GetText(column.Index) is var cell && cell != null ? *cell : default;

    // A name that is absent, or on several columns, reads as an empty cell.
    private Span<char> GetData(int m) => ColumnsOf(m) is [var column] ? CellOf(column).Span : [];

    private T[] GetArray<T>(int m, ParserArray<T> parser) => ColumnsOf(m) switch
    {
        [] => [],
        [var column] => parser.Split(CellOf(column)),
        var columns => Array.ConvertAll(columns, column => parser.Parse(CellOf(column))),
    };

    private T[][]? GetMultiArray<T>(int m, ParserArray<T> parser)
    {
        Excel.Field[] columns = ColumnsOf(m);
        if (columns.Length != 1)
            return columns.Length == 0 ? [] : Array.ConvertAll(columns, column => parser.Split(CellOf(column)));
        FWDebugUtil.LogError("bad field config of multi array");
        return null;
    }
}

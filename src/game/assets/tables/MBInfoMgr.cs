/*
 * Maps each table name to a recipe that turns one line of cells into a typed row. The helper at
 * the end supplies what the recipes share: the row type, that type's one static view as the
 * destination, and an id column after the named ones. Because the same view stands behind the row
 * type's own Find and Get, a row stored through an entry here is visible to callers there.
 */
using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>The design tables that the program itself reads, by name.</summary>
public static class MBInfoMgr
{
    /// <summary>
    /// The number given to each getter is a position in the name list beside it, so moving or
    /// inserting a name means renumbering the getters after it. In "build_list", Cost is cell 1
    /// because it is second in the list.
    /// </summary>
    private static readonly Dictionary<string, MBInfo> infos = new()
    {
        ["store_list"] = Table(["addGold", "discount", "prop", "cost", "addItem"], cells => new MBDataStoreList
        {
            addGold = cells.GetInt32(0),
            discount = cells.GetString(1),
            prop = cells.GetString(2),
            cost = cells.GetString(3),
            addItem = cells.GetInt32(4),
        }),
        ["sound_list"] = Table(["path"], cells => new MBDataSoundList { path = cells.GetString(0) }),
        ["define"] = Table(["value"], cells => new MBDataDefine { value = cells.GetString(0) }),
        ["moregame_list"] = Table(["Uri", "Uri1", "Uri2", "IconAddr", "IconAddr1"], cells => new MBDataMoregameList
        {
            Uri = cells.GetString(0),
            Uri1 = cells.GetString(1),
            Uri2 = cells.GetString(2),
            IconAddr = cells.GetString(3),
            IconAddr1 = cells.GetString(4),
        }),
        ["lang_list"] = Table(["Show", "Dir", "Notes"], cells => new MBDataLangList
        {
            Show = cells.GetString(0),
            Dir = cells.GetString(1),
            Notes = cells.GetString(2),
        }),
        ["build_list"] = Table(["IconAddr", "Cost", "AddPct", "BonusGem"], cells => new MBDataBuildList
        {
            IconAddr = cells.GetString(0),
            Cost = cells.GetInt32(1),
            AddPct = cells.GetInt32(2),
            BonusGem = cells.GetInt32(3),
        }),
        ["tribe_list"] = Table(["Title", "IconAddr", "BuildArgs", "SoundID", "Status"], cells => new MBDataTribeList
        {
            Title = cells.GetString(0),
            IconAddr = cells.GetString(1),
            BuildArgs = cells.GetArrayString(2),
            SoundID = cells.GetInt32(3),
            Status = cells.GetInt32(4),
        }),
        ["curve_list"] = Table(["Values"], cells => new MBDataCurveList { Values = cells.GetArrayString(0) }),
        ["dialog_list"] = Table(["DialogGraph"], cells => new MBDataDialogList { DialogGraph = cells.GetString(0) }),
        ["lvlpath_list"] = Table(["pngaddr", "path", "chest", "pngaddr2"], cells => new MBDataLvlpathList
        {
            pngaddr = cells.GetString(0),
            path = cells.GetMultiArrayInt32(1),
            chest = cells.GetArrayInt32(2),
            pngaddr2 = cells.GetString(3),
        }),
    };

    /// <summary>
    /// Unloading walks these entries to empty the tables, so a table missing here would keep its
    /// rows.
    /// </summary>
    public static IReadOnlyDictionary<string, MBInfo> infos_ => infos;

    public static MBInfo? Find(string name) => infos.X_TryGetValue(name);

    // Every table ends its mapping with the id.
    private static MBInfo Table<T>(string[] columns, Func<MBContext, T> makeRow) where T : MBDefineBase<T> =>
        new(typeof(T), MBDefineBase<T>.GetView(), [.. columns, "id"], cells =>
        {
            T row = makeRow(cells);
            // The id sits just past the named columns: "store_list" names five, at 0 to 4, so its
            // id is cell 5.
            row.id = cells.GetInt32(columns.Length);
            return row;
        });
}

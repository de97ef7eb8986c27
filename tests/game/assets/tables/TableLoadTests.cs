/*
 * Builds small tables in a package, runs the loader on them and compares the rows, the logged
 * errors and the calls to the Lua side. AddTable and AddRawTable write a table and note it in
 * mIndex; StartWithIndex then writes the index and starts the game, so tables have to be added
 * before it. Load does this and runs until LoadCheck reports the end. Updates and loose files
 * under res go over the shipped tables, and mLuaSide records in order which tables reached the Lua
 * builder, with "left" for its disposal.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.Assets;

public class TableLoadTests : PackedContentTest
{
    /// <summary>
    /// The hook is static, so the one installed before is kept here and put back in Dispose, or
    /// later tests would build with this test's recorder.
    /// </summary>
    private readonly Func<ILuaTableBuilder>? mInstalled = MBLoadAux.OpenLuaTables;
    /// <summary>
    /// Field initialisers run before the base constructor, so this count is taken before the base
    /// sets anything up.
    /// </summary>
    private readonly NativeMemory.Info mChunksBefore = NativeMemory.InfoOf(NativeMemoryType.ChunkHeap);
    private readonly List<string> mLuaSide = [];
    private string mIndex = "title\n";

    public TableLoadTests() => MBLoadAux.OpenLuaTables = () => new LuaSide(mLuaSide);

    public override void Dispose()
    {
        MBLoadAux.OpenLuaTables = mInstalled;
        base.Dispose();
        // Checked after the base has been disposed: the chunk heap has to be back where it was, or
        // a load has kept native memory.
        Assert.Equal(mChunksBefore, NativeMemory.InfoOf(NativeMemoryType.ChunkHeap));
    }

    [Fact]
    public void RowsAreFilledByColumnNameAndShareEqualCells()
    {
        // The arguments after the columns are one file each, so this table is spread over two. It
        // has no cost column, and cost reads as an empty string.
        AddTable("store_list", "c", "id prop addGold discount", "1\tnew\\nline\t5\tshared\n", "2\t\t\tshared");
        // The path column occurs twice, and the two cells become the two inner arrays: 1#2 and 3
        // give [[1, 2], [3]]. The empty number in 3##5 reads as 0, and a row may end before its
        // last columns.
        AddTable("lvlpath_list", "cu", "path id path chest", "1#2\t1\t3\t3##5\n\t2\t\t3##5\n\t3");
        // In an array cell the backslash and n stay as they are, while in the plain text cell of
        // store_list they become a line break.
        AddTable("tribe_list", "x", "id BuildArgs", "1\ta\\nb#c");
        AddTable("curve_list", "c", "id Values", "1\t0,0,2,2#2,4,2,2\n2\t0,0,0");
        AddTable("define", "c", "id value", "501\t1.5*x\n540\t7");
        AddTable("quests", "u", "id", "1");
        // The second index column says who reads a table: c leaves out the Lua side, u, cu and x
        // include it, and this one goes to neither.
        AddTable("unused", "-", "id", "1");
        Load();

        MBDataStoreList offer = MBDataStoreList.Find(1)!;
        Assert.Equal(("new\nline", 5, ""), (offer.prop, offer.addGold, offer.cost));
        Assert.Same(offer.discount, MBDataStoreList.Get(1)!.discount);
        // Get counts rows from 0 and Find looks for an id; both give null when there is none.
        Assert.Null(MBDataStoreList.Get(2) ?? MBDataStoreList.Find(3));

        Assert.Equal([[1, 2], [3]], MBDataLvlpathList.Find(1)!.path);
        Assert.Equal([3, 0, 5], MBDataLvlpathList.Find(1)!.chest);
        Assert.Same(MBDataLvlpathList.Find(1)!.chest, MBDataLvlpathList.Find(2)!.chest);
        Assert.Equal([[], []], MBDataLvlpathList.Find(3)!.path);
        Assert.Equal(["a\\nb", "c"], MBDataTribeList.Find(1)!.BuildArgs);

        // The two keys lie on a straight line of slope 2 from (0, 0) to (2, 4), so 0.5 gives 1.
        Assert.Equal(1f, MBDataCurveList.Find(1)!.GetCurve().At(0.5f), 0.001f);
        // The second row has one number too few, which shows only when its curve is asked for and
        // does not stop the load.
        Assert.Throws<FormatException>(MBDataCurveList.Find(2)!.GetCurve);
        Assert.Equal([1.5f, 0f], GameDefine.clickSize);
        // A value that is no whole number reads as 0, and an id that is absent as an empty array.
        Assert.Equal((7, 0, 0), (GameDefine.SuggestTimeSpin, GameDefine.GetInt(501), GameDefine.GetIntArray(9).Length));
        Assert.Equal(["lvlpath_list", "tribe_list", "quests", "left"], mLuaSide);
    }

    [Fact]
    public void EveryKindOfBadTableIsLoggedAndSkipped()
    {
        AddRawTable("undescribed", null);
        AddRawTable("garbled", "{");
        AddRawTable("nothing", "null");
        AddRawTable("fileless", """{"fields":[],"files":[]}""");
        AddTable("explodes", "u", "id", "1");
        AddTable("stranger", "c", "id", "1");
        AddRawTable("sound_list", """{"fields":[{"name":"id"}],"files":["latin"]}""");
        // In UTF-8 the byte 0xE9 opens a sequence of three bytes, but a plain letter follows it.
        MainPackage.Add("mb/latin", [.. "id\n1\t"u8, 0xE9, .. "cart\n"u8]);
        AddRawTable("absent", """{"fields":[],"files":["sound0","nowhere"]}""");
        MainPackage.Add("mb/sound0", Utf8("title"));
        // Path stands here once, while a well-formed lvlpath_list lists it twice.
        AddTable("lvlpath_list", "c", "id path", "1\t1#2");
        // The sound table comes last in the index, so its 7 below shows that the load went on
        // after all the bad ones.
        AddTable("define", "c", "id value", "540\t7");
        Load();

        AssertErrors(
            "MBLoadVer: failed load config : mb/json/undescribed",
            "bad config file mb/json/garbled \ntext{,Exception ",
            "MBLoadVer: bad json format : mb/json/nothing",
            "MBLoadVer: json empty files : mb/json/fileless",
            "failed load table : explodes",
            "MB : bad class name stranger",
            "not valid UTF-8 : latin",
            "Commit null mb/nowhere",
            "[MBLoadAux] failed commit async file : mb/nowhere",
            "bad field config of multi array");
        Assert.Equal((7, true), (GameDefine.SuggestTimeSpin, MBLoader.mIsForceDoReload));
    }

    [Fact]
    public void TwoTablesMayListOneFile()
    {
        AddTable("define", "c", "id value", "1\tshared");
        // Lists the file that AddTable named define0, so both tables read the same rows, each
        // through its own columns.
        AddRawTable("sound_list", """{"fields":[{"name":"id"},{"name":"path"}],"files":["define0"]}""");
        Load();

        Assert.Equal(("shared", "shared"), (MBDataDefine.Find(1)?.value, MBDataSoundList.Find(1)?.path));
    }

    [Fact]
    public void OnARealClockTheTablesAreStillBuiltInOrder()
    {
        string[] names = [.. Enumerable.Range(0, 100).Select(number => $"table{number}_")];
        Array.ForEach(names, name => AddTable(name, "u", "id", "1", "2"));
        UseRealTime();
        StartWithIndex();
        MBLoadAux.Init();
        // On a real clock the files may arrive in any order, yet the builder has to get the tables
        // in the order of the index.
        RunUntilOutside(MBLoadAux.LoadCheck);

        Assert.Equal([.. names, "left"], mLuaSide);
    }

    /// <summary>
    /// A table counts against an update only where the update brought its descriptor or one of its files: a shipped one
    /// that does not read is an error of the machine, and the rows of the others are built all the same.
    /// </summary>
    [Theory]
    [InlineData("shipped garbled", false)]
    [InlineData("shipped torn", false)]
    [InlineData("shipped ids", false)]
    [InlineData("update garbled", true)]
    [InlineData("update ids", true)]
    public void ATableCountsAgainstTheUpdateOnlyWhereTheUpdateBroughtIt(string damaged, bool counts)
    {
        // The healthy table: its value has to be there in each of the cases.
        AddTable("define", "c", "id value", "540\t7");
        AddRawTable("sound_list", damaged == "shipped garbled" ? "{" : """{"fields":[{"name":"id"}],"files":["torn"]}""");
        // Stored without compression, so that the text can be found and damaged inside the archive
        // below.
        MainPackage.Add("mb/torn", Utf8(damaged == "shipped ids" ? "id\n5\n3" : "id\nwhole"), store: true);
        if (damaged == "update garbled")
            WriteUpdate("u.dad3", new PackageWriter().Add("mb/json/sound_list", Utf8("{")).ToArray());
        // This update brings only the file and not the descriptor, which is enough for the fault
        // to count against it.
        if (damaged == "update ids")
            WriteUpdate("u.dad3", new PackageWriter().Add("mb/torn", Utf8("id\n5\n3")).ToArray());
        StartWithIndex();
        if (damaged == "shipped torn")
        {
            byte[] archive = File.ReadAllBytes(AppArchive.Path);
            // Flips the lowest bit of the first letter, so w becomes v: the row is still readable
            // text, and the damage shows only against what the archive was meant to hold.
            archive[archive.AsSpan().IndexOf("whole"u8)] ^= 1;
            File.WriteAllBytes(AppArchive.Path, archive);
        }
        MBLoadAux.Init();
        RunUntil(MBLoadAux.LoadCheck);

        Assert.NotEmpty(TakeLog(LogLevel.Error));
        // The is test binds more tightly than ==, so this compares counts with whether a fault was
        // recorded.
        Assert.True(counts == FWDebugUtil.FirstFault is not null, FWDebugUtil.FirstFault);
        Assert.Equal((7, true), (GameDefine.SuggestTimeSpin, MBLoader.mIsForceDoReload));
    }

    [Fact]
    public void WithoutAnIndexTheLoadEndsAtOnce()
    {
        Start();
        MBLoadAux.Init();
        AssertErrors("failed load table : mb/json/index_list", "[MBLoadAux] failed load index_list");
        // LoadCheck is true without a single frame, and the reload flag stays off, unlike after a
        // load that had an index.
        Assert.Equal((true, false), (MBLoadAux.LoadCheck(), MBLoader.mIsForceDoReload));
    }

    [Fact]
    public void FilesAreRequestedAFewTablesAheadAndALoadCanBeAbandoned()
    {
        for (int i = 0; i < 60; i++)
            AddTable($"table{i}", "u", "id", "1");
        StartWithIndex();

        MBLoadAux.Init();
        // Right after Init only nine requests are pending for the 60 tables; the others follow as
        // the load advances.
        Assert.Equal((false, 9), (MBLoadAux.LoadCheck(), PkgBundleMgr.RequestCount));
        RunUntil(() => mLuaSide.Count > 0);
        MBLoadAux.Unload();
        // Abandoning the load counts as its end and disposes the builder at once.
        Assert.Equal((true, "left"), (MBLoadAux.LoadCheck(), mLuaSide[^1]));

        mLuaSide.Clear();
        MBLoadAux.Init();
        RunUntil(MBLoadAux.LoadCheck);
        // The second load starts from the beginning: 60 tables and the final "left".
        Assert.Equal(61, mLuaSide.Count);
    }

    [Fact]
    public void AReloadUpdatesHeldRowsAndInsertsNewOnesInOrder()
    {
        WriteFile("res/unrelated", []);
        AddTable("define", "c", "id value", "5\told\n7\tkept\n9\tkept");
        AddTable("curve_list", "x", "id Values", "1\t0,1,0,0");
        Load();
        (MBDataDefine held, MBDataCurveList curve) = (MBDataDefine.Find(5)!, MBDataCurveList.Find(1)!);
        // Builds the curve before the reload; if it were kept, the check below would see the old
        // value 1 instead of 2.
        curve.GetCurve();

        // The new ids fall below, between and above the held ones, while 7 and 9 are absent and
        // have to keep their rows.
        WriteFile("res/mb/define0.txt", Utf8("title\n1\tlow\n5\tnew\n8\tbetween\n99\thigh"));
        WriteFile("res/mb/curve_list0.txt", Utf8("title\n1\t0,2,0,0"));
        MBLoader.LoadAll();

        // The row object fetched before the reload shows the new value, so code that holds on to a
        // row need not look it up again.
        Assert.Equal(("new", 2f), (held.value, curve.GetCurve().At(0)));
        Assert.Equal(["low", "new", "kept", "between", "kept", "high"],
            new[] { 1, 5, 7, 8, 9, 99 }.Select(id => MBDataDefine.Find(id)?.value));
    }

    [Fact]
    public void AnUpdatedTableWhoseIdsDoNotAscendIsRefusedAndTheShippedOneKept()
    {
        WriteFile("res/unrelated", []);
        AddTable("define", "x", "id value", "3\tshipped", "5\tshipped");
        AddTable("sound_list", "c", "id path", "1\tshipped");
        AddTable("lang_list", "c", "id Show", "1\tshipped");
        // In define the id 3 follows 5, and in lang_list the id 2 occurs twice, which is refused
        // too; sound_list is in order and takes effect.
        WriteUpdate("mb.dad3", new PackageWriter().Add("mb/define0", Utf8("title\n5\tnew\n3\tnew\n9\tnew"))
            .Add("mb/sound_list0", Utf8("title\n1\tnew")).Add("mb/lang_list0", Utf8("title\n2\tnew\n2\tnew"))
            .ToArray());
        Load();

        AssertErrors("the ids of define do not ascend, 3 comes after 5", "the ids of lang_list do not ascend, 2 comes");
        // Find(9) gives null: not even the rows in good order are taken from a refused file.
        Assert.Equal(["shipped", "shipped", null], new[] { 3, 5, 9 }.Select(id => MBDataDefine.Find(id)?.value));
        Assert.Equal(("new", "shipped"), (MBDataSoundList.Find(1)?.path, MBDataLangList.Find(1)?.Show));
        Assert.Equal(["define", "left"], mLuaSide);

        // A loose file is held to the same rule as an update, and the shipped rows stay again.
        WriteFile("res/mb/define0.txt", Utf8("title\n9\tdeveloper's\n3\tdeveloper's"));
        MBLoader.LoadAll();
        AssertErrors("the ids of define do not ascend, 3 comes after 9", "the ids of lang_list do not ascend");
        Assert.Equal(["shipped", "shipped", null], new[] { 3, 5, 9 }.Select(id => MBDataDefine.Find(id)?.value));
        Assert.Equal("shipped", MBDataLangList.Find(1)?.Show);
    }

    [Fact]
    public void ARefusedTableThatAlsoChangedItsDescriptorIsReadAsItShips()
    {
        AddTable("define", "x", "id value", "3\tshipped\n5\tshipped");
        // The update swaps the columns and renames the files, so falling back needs the shipped
        // descriptor as well as the shipped rows. Its ids descend only from one file to the next,
        // which shows that the order is checked across the files of a table.
        WriteUpdate("mb.dad3", new PackageWriter()
            .Add("mb/json/define", Descriptor("value id", ["define_a", "define_b"]))
            .Add("mb/define_a", Utf8("title\nnew\t5")).Add("mb/define_b", Utf8("title\nnew\t3")).ToArray());
        Load();

        AssertErrors("the ids of define do not ascend, 3 comes after 5");
        Assert.Equal(["shipped", "shipped"], new[] { 3, 5 }.Select(id => MBDataDefine.Find(id)?.value));
        Assert.Equal(["define", "left"], mLuaSide);
    }

    [Fact]
    public void OutgrownCachesAreReportedButRefuseNothing()
    {
        // Makes 201 different arrays, one more than the 200 that the message names; the trailing #
        // adds an empty second element.
        string rows = string.Concat(Enumerable.Range(1, 201).Select(id => $"{id}\t{id}#\n"));
        AddTable("tribe_list", "c", "id BuildArgs", rows);
        Load();
        AssertError("MB数组缓存不够用了，修改：String, 201 > 200");
        Assert.Equal(["201", ""], MBDataTribeList.Find(201)!.BuildArgs);
    }

    [Fact]
    public void ListedFilesGetDigestsAndOtherVersionsAreDeleted()
    {
        string version = AssetBundleUri.currentVersion;
        string current = WriteFile($"vers/{version}/deep/file", []);
        string stale = WriteFile("vers/0.1/file", []);
        // Lists one file that gets loaded and one that does not, with both kinds of line ending.
        MainPackage.Add("mb/verConfig", Utf8("mb/define0\r\nmb/unloaded\n"));
        AddTable("define", "c", "id value", "1\ta");
        Load();

        // The digest covers the whole text of the file, its title line included; a listed file
        // that was not loaded has null.
        Assert.Equal(ze_rovuduza.Md5Sum("title\n1\ta"), MBLoadAux.mVerAssetMD5["mb/define0"]);
        Assert.Null(MBLoadAux.mVerAssetMD5["mb/unloaded"]);
        Assert.Equal((current, false), (MBLoadAux.mVerUpdateNames["deep/file"], File.Exists(stale)));

        byte[] data = [0x01, 0x00, 0x00, 0x80, 0x01, 0x88];
        MBLoadAux.SaveVerAsset("mb/define0", data);
        // Saving the same file twice must leave its table only once among the changed ones.
        MBLoadAux.SaveVerAsset("mb/define0", data);
        byte[] stored = File.ReadAllBytes(Path.Join(DataFolder, $"update/ver/{version}/mb/define0"));
        Assert.Equal("00000000" + "30000000" + "2011", Convert.ToHexString(stored));
        // Four zero bytes precede the six of data, so decryption skips them; it works in place,
        // and the same array is compared next.
        MBLoadAux.VerDecrypt(stored.AsSpan(4));
        Assert.Equal(data, stored[4..]);
        Assert.Equal("define", Assert.Single(MBLoadAux.mVerDirtyTables).name);
    }

    private static byte[] Descriptor(string columns, IEnumerable<string> files) => Utf8(Json.Write(
        new MBLoadAux.RawConfig { fields = [.. columns.Split(' ').Select(Field)], files = [.. files] }));

    private static MBLoadAux.RawField Field(string name) => new() { name = name };

    /// <summary>
    /// Files are numbered from 0: two row strings for define become mb/define0 and mb/define1.
    /// </summary>
    private void AddTable(string name, string use, string columns, params string[] files)
    {
        mIndex += $"{name}\t{use}\n";
        MainPackage.Add($"mb/json/{name}", Descriptor(columns, files.Select((_, number) => name + number)));
        // Each file starts with a title line that the loader skips, since the column names come
        // from the descriptor.
        foreach ((int number, string rows) in files.Index())
            MainPackage.Add($"mb/{name}{number}", Utf8("title\n" + rows));
    }

    /// <summary>
    /// A null descriptor leaves only the line in the index, so the loader looks for a table that is
    /// not there.
    /// </summary>
    private void AddRawTable(string name, string? descriptor)
    {
        mIndex += $"{name}\tc\n";
        if (descriptor != null)
            MainPackage.Add($"mb/json/{name}", Utf8(descriptor));
    }

    /// <summary>
    /// The index is itself described like a table. It is written out here as it stands, so a table
    /// added later would not be in it.
    /// </summary>
    private void StartWithIndex()
    {
        MainPackage.Add("mb/json/index_list", Descriptor("file use", ["index"])).Add("mb/index", Utf8(mIndex));
        Start();
    }

    private void Load()
    {
        StartWithIndex();
        MBLoadAux.Init();
        RunUntil(MBLoadAux.LoadCheck);
    }

    private sealed class LuaSide(List<string> heard) : ILuaTableBuilder
    {
        /// <summary>
        /// For explodes the exception is thrown while the argument is evaluated, before Add runs,
        /// so a failed build leaves no entry.
        /// </summary>
        public void Build(string name, string uri, MBLoadAux.RawConfig config, RawAsset[] files) =>
            heard.Add(name == "explodes" ? throw new InvalidOperationException() : name);

        public void Dispose() => heard.Add("left");
    }
}

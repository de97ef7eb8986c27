/*
 * Drives the design table loader through Lua and checks rows, columns, lists and errors as a
 * script sees them. The constructor defines Lua helpers that the tests share: describe builds a
 * JSON configuration from a compact field list, parse loads text with it, and readable makes the
 * loaded rows indexable. A row finds its cells through its metatable, the columns table, so a test
 * that bypasses parse has to pass its load through readable before it reads a field. Some tests
 * load text held in the script, while others write files or run the start-up load first.
 */
using Grelvo.Assets;
using Grelvo.Platform.Lua;

namespace Grelvo.Tests.LuaApi;

public sealed class DesignTableTests : LuaTest
{
    /// <summary>
    /// MB.LoadData gives columns, rows and count, and readable returns them as rows, columns and
    /// count after setting columns.__index, without which row.a would not reach MB.Index. In
    /// describe, "gift:int:1" becomes name gift, type int and index 1, a missing index becomes 0,
    /// and a leading "-" sets ignore but stays in the name. The limit of 1000 in walk turns an
    /// endless iterator into a failed assertion instead of a hung test.
    /// </summary>
    public DesignTableTests() => Lua("""
        MB = Talvik.MB

        -- Fields are written "name:type" or "name:type:index", and an ignored one "-name".
        function describe(fields, titles)
            local list = {}
            for field in fields:gmatch("%S+") do
                local name, kind, index = field:splitn(":")
                list[#list + 1] = { name = name, type = kind, index = tonumber(index) or 0, ignore = name:head_of("-") }
            end
            return json.encode { fields = list, ignoreTitle = titles or 0 }
        end

        function readable(columns, rows, count)
            columns.__index = MB.Index
            return rows, columns, count
        end

        function parse(fields, text, titles)
            return readable(MB.LoadData(describe(fields, titles), text))
        end

        -- What a loop over the value visits, as "key=value ...".
        function walk(value, field)
            local seen = {}
            for key, element in getmetatable(value).__pairs(value) do
                seen[#seen + 1] = key .. "=" .. (field and element[field] or element)
                assert(#seen < 1000, "the loop does not end")
            end
            return table.concat(seen, " ")
        end
        """);

    /// <summary>
    /// Rows with no text in a described column are dropped: the first case loses its empty line and
    /// its tab-only line, and a line whose single value, 4, lies past the third column gives no
    /// row. A quote is special at the start of a cell, so a"b keeps its quote, and an opening quote
    /// that is not closed stays as text. A NUL ends the text outside quotes but is data inside
    /// them. The title count includes blank lines, so 2 skips the blank line and "title".
    /// </summary>
    [Theory]
    [InlineData("a\tb\nc\t\n\n\t\t\nd", 0, "a|b|/c||/d||")]
    [InlineData("a\rb\r\nc\r", 0, "a||/b||/c||")]
    [InlineData("\"x\"\"y\"\t\"ab\"cd\t\"1\t2\n\"", 0, "x\"y|abcd|1\t2\n")]
    [InlineData("a\"b\t\"abc", 0, "a\"b|\"abc|")]
    [InlineData("a\0b\nc", 0, "a||")]
    [InlineData("\"a\0b\"\tc", 0, "a\0b|c|")]
    [InlineData("a\\nb\t\\t\t\\", 0, "a\nb|\\t|\\")]
    [InlineData("1\t2\t3\t4\n\t\t\t4", 0, "1|2|3")]
    [InlineData("\ntitle\nkept", 2, "kept||")]
    [InlineData("", 1, "")]
    public void TextIsSplitIntoRowsAndCells(string text, int titles, string wanted)
    {
        SetGlobal("text", text);
        SetGlobal("wanted", wanted);
        // The extra parentheses cut parse to its first result, the rows. Reversing the text before
        // and after shows that parsing did not write into the Lua string, which is interned and so
        // shared by whoever holds the same text.
        Lua($$"""
            local before, lines = text:reverse(), {}
            for i, row in ipairs((parse("a:string b:string c:string", text, {{titles}}))) do
                lines[i] = table.concat({ row.a, row.b, row[3] }, "|")
            end
            same(table.concat(lines, "/"), wanted, text:reverse(), before)
            """);
    }

    /// <summary>
    /// An int reads leading digits and stops, so "12ab" is 12 and " 5" is 0, while a float needs
    /// the whole text to be a number, so "12ab" is 0 but "0x10" is 16. 4294967297 wraps to 1 as a
    /// 32-bit int and rounds to 4294967296 as a single-precision float. In the last check -0 stands
    /// among plain zeros, and 1 / -0 being minus infinity proves that its sign survives.
    /// </summary>
    [Fact]
    public void NumbersAreReadLeniently() => Lua("""
        local cases = {
            { "12ab", 12, 0 }, { "1.5", 1, 1.5 }, { "-7", -7, -7 }, { "+3", 3, 3 }, { " 5", 0, 5 },
            { "0x10", 0, 16 }, { "1.5e3", 1, 1500 }, { "4294967297", 1, 4294967296 },
        }
        for _, case in ipairs(cases) do
            local row = parse("i:int f:float", case[1] .. "\t" .. case[1])[1]
            same(row.i, case[2], row.f, case[3])
        end
        same(1 / parse("f:float", "-0\n0\n0\n0\n0")[1].f, -math.huge)
        """);

    /// <summary>
    /// Each size starts with a fixed 8 bytes. With a quarter of the rows filled, each row takes 1,
    /// 2 or 4 bytes, whichever holds the value: -128 fits in one, 128 needs two. Below a quarter,
    /// the column holds filled rows alone, as row numbers padded to a multiple of 4 bytes and then
    /// values. So 5 filled of 256 rows with value 300 take 5 padded to 8, plus 5 * 2 = 10; with 257
    /// rows the row numbers need two bytes each, so 10 is padded to 12.
    /// </summary>
    [Theory]
    [InlineData(100, 25, -128, 8 + 100)]
    [InlineData(100, 25, 128, 8 + 200)]
    [InlineData(100, 25, -40000, 8 + 400)]
    [InlineData(100, 24, 127, 8 + 24 + 24)]
    [InlineData(256, 5, 300, 8 + 8 + 10)]
    [InlineData(257, 5, 1, 8 + 12 + 5)]
    [InlineData(65537, 5, 1, 8 + 20 + 5)]
    public void AColumnTakesNoMoreRoomThanItsValuesNeed(int rows, int filled, int value, int bytes)
    {
        // The filled rows come last, so row i holds the value when i is above rows - filled.
        // MB.GetCell counts rows from zero, which makes -1 and count the nearest numbers outside
        // the table, and both read as 0.
        Lua($$"""
            local text = ("0\n"):rep({{rows - filled}}) .. ("{{value}}\n"):rep({{filled}})
            local rows, columns, count = parse("n:int", text)
            for i = 1, count do same(rows[i].n, i > {{rows - filled}} and {{value}} or 0) end
            column = columns.n
            same(count, {{rows}}, MB.GetCell(-1, column), 0, MB.GetCell(count, column), 0)
            """);
        // The column is a userdata, so its length on the Lua stack is its size in bytes. The
        // script leaves it in a global for this read, and the pop keeps the stack balanced.
        Stack.GetField(LuaStack.Globals, "column");
        Assert.Equal(bytes, Stack.Length(-1));
        Stack.Pop();
    }

    /// <summary>
    /// Rows 5 and 10 of ten have values beyond the key, and the "x" in the key column keeps the
    /// other eight from being dropped as empty. At two in ten the string column is stored sparsely,
    /// as a userdata, while the full key column stays a plain table. A row that is left out must
    /// still read as "", 0 or an empty list, not nil.
    /// </summary>
    [Fact]
    public void RowsLeftOutOfASparseColumnReadAsEmpty() => Lua("""
        local blank = ("x\n"):rep(4)
        local rows, columns = parse("key:string s:string f:float i:int[] r:float[] t:string[]",
            blank .. "x\tone\t0.5\t1\t2\ta\n" .. blank .. "x\ttwo")
        local none, some = rows[1], rows[5]
        same(type(columns.key), "table", type(columns.s), "userdata", rows[10].s, "two")
        same(none.s, "", none.f, 0, #none.i, 0, #none.r, 0, #none.t, 0, none.i, rows[2].i)
        same(some.s, "one", some.f, 0.5, some.i[0], 1, some.r[0], 2, some.t[1], "a")
        """);

    /// <summary>
    /// Looking up an id truncates it, so 200.9 finds 200, and id 0 means no row. Walking the ids 0,
    /// 1, 1, 0, 5 therefore visits 1 once and 5 once. With one id in five rows the column turns
    /// sparse, and lookup by id then raises instead of searching it.
    /// </summary>
    [Fact]
    public void RowsAreFoundAndVisitedById() => Lua("""
        local rows, columns = parse("id:int name:string", "10\ta\n200\tb\n70000\tc")
        local ids = columns.id
        same(ids[200], rows[2], ids[200.9], rows[2], ids[25], nil, ids[0], nil, #ids, 3, tostring(ids), "IdColumn")
        same(walk(ids, "name"), "10=a 200=b 70000=c", MB.IdColumn.__ipairs, MB.IdColumn.__pairs)
        same(walk(select(2, parse("id:int", "0\n1\n1\n0\n5")).id, "id"), "1=1 5=5")

        local sparse = select(2, parse("id:int", "1\n0\n0\n0\n0")).id
        fails("bad MBColumn format", function() return sparse[1] end)
        fails("bad MBColumn pointer", MB.IdColumn.__index, {}, 1)
        fails("bad MBColumn size", MB.IdColumn.__index, newproxy(), 1)
        """);

    /// <summary>
    /// A name in columns may hold a number that leads to a function in the same table. Here 11000
    /// hands the function back for row:Twice(), 11001 calls it with the row so that row.twice is 8,
    /// and 10000, or a number with no function behind it, reads as nil. The ignored "-note" still
    /// takes up the first cell of the text, so a is column 2. MB.CopyLine leaves the row alone
    /// unless both arguments are rows; then the target reads the other table, and a becomes nil.
    /// Removing the metatable comes last because the row is unreadable afterwards.
    /// </summary>
    [Fact]
    public void ScriptsAddMethodsAndComputedFieldsAndPointRowsElsewhere() => Lua("""
        local rows, columns = parse("-note a:int", "x\t4\nx\t6")
        local function twice(row) return row.a * 2 end
        columns.Twice, columns[11000] = 11000, twice
        columns.twice, columns[11001] = 11001, twice
        columns.low, columns[10000], columns.unset = 10000, twice, 11002
        local row = rows[1]
        same(row:Twice(), 8, row.twice, 8, row.low, nil, row.unset, nil, row["-note"], nil, row[1], nil, row[2], 4)
        same(select("#", MB.GetCell(0, columns[1])), 0, MB.GetCell(1, columns.a), 6)

        MB.CopyLine(row, newproxy(true))
        MB.CopyLine({}, row)
        same(row.a, 4)
        MB.CopyLine(row, parse("b:int", "1\n2")[2])
        same(row.a, nil, row.b, 2)

        fails("bad MBLuaLine self pointer", MB.Index, {}, "a")
        fails("bad MBLuaLine size", MB.Index, newproxy(), "a")
        debug.setmetatable(row, nil)
        fails("bad MBLuaLine metatable", MB.Index, row, "a")
        """);

    /// <summary>
    /// An empty element counts as 0, but a trailing "#" adds none: "1##70000" has three elements,
    /// "1#2#" has two and "#" has one. The long list thus has 10 + 140 = 150 elements with 149 as
    /// the last index, and a key that is not a number reads element 0. The last check shows that
    /// equal cells of one type share a list, while "1#2" as int[] and as string[] stay apart.
    /// </summary>
    [Fact]
    public void NumberListsCountFromZeroAndTextListsFromOne() => Lua("""
        local function list(kind, cell) return parse("l:" .. kind .. "[]", cell)[1].l end
        for cell, wanted in pairs { ["5#300#-2"] = "0=5 1=300 2=-2", ["1##70000"] = "0=1 1=0 2=70000",
            ["#1"] = "0=0 1=1", ["1#2#"] = "0=1 1=2", ["#"] = "0=0" } do
            same(walk(list("int", cell)), wanted)
        end
        same(tostring(list("float", "0.1#x#-2")), "MBArray#3#0.1,0,-2")
        same(table.concat(list("string", "a\\nb##c#"), "|"), "a\nb||c")

        local long = list("int", "1#2#3#4#5#6#7#8#9#10#" .. ("7#"):rep(140))
        same(#long, 150, long[149], 7, long.name, 1, tostring(long), "MBArray#150#1,2,3,4,5,6,7,8,9,10, ...")
        fails("bad QuickArray index 150", function() return long[150] end)
        fails("bad QuickArray index -1", function() return long[-1] end)
        fails("bad MBArray self pointer", MB.Array.__len, {})
        fails("bad MBArray metatable pointer", MB.Array.__len, newproxy(true))

        local rows = parse("i:int[] s:string[]", "1#2\t1#2\n1#2\ta\\n\n1#3\ta\\n")
        assert(rows[1].i == rows[2].i and rows[1].i ~= rows[3].i and rows[1].s ~= rows[1].i and rows[2].s == rows[3].s)
        """);

    /// <summary>
    /// The numbers in the field list count from 1, but a script reads the group from 0, so
    /// gift:string:2 is gift[1]. Fields of another name may stand in between. Dropping the row and
    /// collecting garbage before the reads shows that a group does not depend on its row staying
    /// alive.
    /// </summary>
    [Fact]
    public void NumberedFieldsOfOneNameFormAGroup() => Lua("""
        local row = parse("gift:int:1 tag:string:1 gift:string:2 gift:int[]:3", "1\ta\tb\t2\n7\tx\ty\t8#9")[2]
        local gift, tag = row.gift, row.tag
        row = nil
        collectgarbage()
        same(#gift, 3, gift[0], 7, gift[1], "y", gift[2][1], 9, walk(tag), "0=x")
        same(tostring(gift), "MBArrayMulti:3:7,y,MBArray#2#8,9")
        fails("bad QuickArray index 3", function() return gift[3] end)
        fails("bad MBArrayMulti metatable pointer", MB.ArrayMulti.__index, gift[2], 0)
        """);

    /// <summary>
    /// A failed load returns no values at all, not a nil, which is why select('#') is compared with
    /// 0. Group numbers must follow on from one another, so 1 and then 3 is rejected even though
    /// the text is empty.
    /// </summary>
    [Theory]
    [InlineData("MB.LoadData(describe('a:long'), '1')", "bad field type : a.type=long", "failed build table : json=")]
    [InlineData("MB.LoadData(describe('a:int:1 a:int:3'), '')", "bad field index : a.index=3", "failed build table")]
    [InlineData("MB.LoadData('{', '1')", "LuaToMB.RawTable failed LoadConfig : {\n")]
    [InlineData("MB.LoadData('{\"fields\":[null]}', '1')", "LuaToMB.RawTable failed LoadConfig")]
    [InlineData("MB.Load('mb/json/nothing')", "LuaToMB.RawTable failed LoadJson : mb/json/nothing\n")]
    [InlineData("MB.Load('mb/json/textless')", "LuaToMB failed load table text : mb/absent")]
    public void AFailedLoadIsLoggedAndReturnsNothing(string call, params string[] errors)
    {
        // One missing text fails the whole load: the error names "absent", and the rows of
        // "define" are not returned.
        AddFile("mb/json/textless.json", """{"fields": [], "files": ["define", "absent"]}""");
        Lua($"same(select('#', {call}), 0)");
        AssertErrors(errors);
        // A later good load must still work after the failure.
        Lua("same(readable(MB.Load('mb/json/sound_list'))[1].id, 101)");
    }

    [Fact]
    public void LoadedTablesShareTheirListsUntilClear()
    {
        // Without ignoreTitle one title line is skipped in each text, so the two files give two
        // rows. describe, by contrast, writes ignoreTitle out, as 0 unless told otherwise.
        AddFile("mb/json/t.json", """{"fields": [{"name": "l", "type": "int[]"}], "files": ["t1", "t2"]}""");
        AddFile("mb/t1.txt", "title\n\"1#2\"");
        AddFile("mb/t2.txt", "title\n3\n");
        // Two loads give separate rows, but equal cells lead to the same list. Lists held by a
        // script must stay readable after MB.Clear and a collection, while the next load builds
        // new ones.
        Lua("""
            local function load() return (readable(MB.Load("mb/json/t"))) end
            local first, second = load(), load()
            MB.Clear()
            collectgarbage()
            same(#first, 2, first[1].l, second[1].l, first[1].l[1], 2, first[2].l[0], 3)
            assert(first[1] ~= second[1] and load()[1].l ~= first[1].l)
            """);
    }

    [Fact]
    public void TheStartUpLoadPublishesTheScriptsTables()
    {
        MBLoadAux.Unload();
        // Init does not fill _PreloadMB at once, so the script sees nil here, and the tables can
        // be read only after frames have run until LoadCheck passes.
        MBLoadAux.Init();
        Lua("same(MB.LoadCheck(), true, _PreloadMB, nil)");
        RunUntil(MBLoadAux.LoadCheck);
        Lua($"""
            local _, columns, count = readable(unpack(_PreloadMB.sound_list))
            same(count, {MBDataSoundList.Count()}, columns.id[101].path, "{MBDataSoundList.Find(101)!.path}")
            same(_PreloadMB.curve_list, nil)
            """);
    }

    /// <summary>
    /// The fixed seed makes a failure repeatable. Random text must load, and each row must give
    /// usable values in all its fields. The readers then get arguments of the wrong kind under
    /// pcall, with the outcome ignored: raising is accepted, so what this catches is a crash or a
    /// hang. Walking the ids may fail with "bad MBColumn format" alone, which is what a sparse id
    /// column raises.
    /// </summary>
    [Fact]
    public void RandomTextGivesAReadableTableAndMixedUpArgumentsAtWorstRaise() => Lua("""
        local random = seeded(7)
        local readers = { MB.Index, MB.GetCell, MB.CopyLine }
        for _, meta in ipairs { MB.IdColumn, MB.Array, MB.ArrayMulti } do
            for _, reader in ipairs { meta.__index, meta.__len, meta.__tostring, (meta.__pairs()) } do
                table.insert(readers, reader)
            end
        end
        local pieces = { "\t", "\t", "\t", "\n", "\r", "\0", '"', "#", "\\n", "-", ".", "1", "7", "300", "\255" }

        for _ = 1, 300 do
            local rows, columns, count =
                parse("id:int f:float s:string g:int[]:1 g:float[]:2 t:string[]", random.text(pieces, 150))
            same(#rows, count)
            local values = { columns, newproxy(), io.stdout, -1, 2, 2 ^ 40, 0 / 0, "g", unpack(columns) }
            for _, row in ipairs(rows) do
                assert(row.id and row.f and #row.s and #row.t and tostring(row.g))
                for _, value in ipairs { row, row.g, row.g[0] } do table.insert(values, value) end
            end
            local ended, problem = pcall(walk, columns.id, "id")
            assert(ended or problem == "bad MBColumn format", problem)
            for _ = 1, 5 do pcall(random.pick(readers), random.pick(values), random.pick(values)) end
        end
        """);
}

/*
 * Turns the parsed lines of a design table into Lua values, column by column. A load fills the raw
 * table, then Build pushes a column table and a table of rows and has PushField add a column for a
 * field that is not ignored, after which AddGroups handles the fields that share a name as a
 * group. Number cells are packed into blocks, while texts and lists go into Lua tables. The column
 * methods first put one number per row into a shared scratch list, which decides between dense and
 * sparse storage. Methods pass results on the Lua stack, so the order of pushes matters.
 */
using System.Runtime.InteropServices;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaApi;

public static unsafe partial class LuaToMB
{
    /// <summary>
    /// Builds tables. A load that succeeds pushes the column table, the table of rows and the row count; after one
    /// that fails the caller discards what was pushed. Equal list cells of all its tables share one Lua value.
    /// </summary>
    public sealed class Context : IDisposable
    {
        /// <summary>How many values a load pushes.</summary>
        public const int Results = 3;

        /// <summary>A column with a value in fewer than one of this many rows stores only those rows.</summary>
        private const int SparseRatio = 4;

        private const string FailedConfig = "failed build table : config={0}";

        /// <summary>
        /// Disposing it only forgets the lines, so the same object serves load after load.
        /// </summary>
        private readonly RawTable mRawTable = new();

        /// <summary>For each kind of list, a Lua table from a cell's text to its list.</summary>
        private readonly Dictionary<DataType, LuaTable> mArrayInfos = [];

        /// <summary>The members of each group, as positions in the column table.</summary>
        private readonly OrderedDictionary<string, List<int>> mFieldMulti = new(10);

        /// <summary>A number for each row of the column in hand, which is 0 where the row has no value.</summary>
        private readonly List<int> mCacheInt = [];

        private readonly List<int> mElements = [];

        private Span<int> Cells => CollectionsMarshal.AsSpan(mCacheInt);

        private int PresentCount => Cells.Length - Cells.Count(0);

        /// <summary>
        /// Of 100 rows, 24 with a value give 96 &lt; 100 and count as sparse, while 25 do not. With
        /// no rows it is false.
        /// </summary>
        private bool IsSparse => PresentCount * SparseRatio < Cells.Length;

        public bool LoadConfig(string uri)
        {
            using (mRawTable)
                return mRawTable.LoadConfig(uri) && (Build() || Fail(FailedConfig, uri));
        }

        public bool LoadConfig(string uri, MBLoadAux.RawConfig config, RawAsset[] files)
        {
            using (mRawTable)
                return mRawTable.LoadConfig(uri, config, files) && (Build() || Fail(FailedConfig, uri));
        }

        public bool LoadData(string json, ReadOnlySpan<byte> data)
        {
            using (mRawTable)
                return mRawTable.LoadData(json, data) && (Build() || Fail("failed build table : json={0}", json));
        }

        public void Dispose()
        {
            foreach (LuaTable cache in mArrayInfos.Values)
                cache.Dispose();
            mArrayInfos.Clear();
            mRawTable.Dispose();
        }

        private static DataType KindOf(string? type) => type switch
        {
            "int" => DataType.Int4,
            "float" => DataType.Single,
            "string" => DataType.String,
            "int[]" => DataType.ArrayInt,
            "float[]" => DataType.ArrayFloat,
            "string[]" => DataType.ArrayString,
            _ => DataType.None,
        };

        /// <summary>
        /// A float is kept as its bit pattern so that both kinds fit one list of ints: 1.0 becomes
        /// 0x3F800000, and 0.0 becomes 0, which counts as no value.
        /// </summary>
        private static int ParseNumber(ReadOnlySpan<byte> cell, bool isFloat) =>
            isFloat ? BitConverter.SingleToInt32Bits(ParseFloat(cell)) : DesignText.ParseInt(cell);

        private bool Build()
        {
            LuaStack L = Stack;
            // Groups of an earlier load with this context would otherwise count towards the new
            // ones.
            mFieldMulti.Clear();
            L.NewTable(mRawTable.mFields.Length);
            L.NewTable(mRawTable.mCount);
            int columns = L.Top - 1, rows = L.Top;

            for (int field = 0; field < mRawTable.mFields.Length; field++)
            {
                // The 0 keeps later columns at field + 1; Index answers with no value when it
                // meets so small a number.
                if (mRawTable.mFields[field].ignore)
                    L.Push(0);
                else if (!PushField(field, columns, rows))
                    return false;
                L.RawSetItem(columns, field + 1);
            }
            AddGroups(columns);

            for (int row = 0; row < mRawTable.mCount; row++)
            {
                PushBlock(new MBLuaLine(NoHandle, row));
                L.PushCopy(columns);
                // Index reaches the columns through this metatable, so a row need hold little more
                // than its number.
                L.SetMetatable(-2);
                L.RawSetItem(rows, row + 1);
            }
            L.Push(mRawTable.mCount);
            return true;
        }

        /// <summary>Pushes a field's column, having entered it under its name or into its group.</summary>
        private bool PushField(int field, int columns, int rows)
        {
            MBLoadAux.RawField about = mRawTable.mFields[field];
            string name = about.name ?? "";
            DataType kind = KindOf(about.type);
            if (kind == DataType.None)
                return Fail("bad field type : {0}.type={1}", name, about.type);

            if (kind is DataType.Int4 or DataType.Single)
                Column_Number(field, isFloat: kind == DataType.Single);
            else
                Column_Values(field, kind);

            // Lookup by id finds a slot in this block and takes the row from its environment, at
            // slot + 1.
            if (kind == DataType.Int4 && name == "id")
            {
                Stack.PushCopy(rows);
                Stack.SetEnvironment(-2);
                IdColumnMeta.Attach();
            }

            if (about.index <= 0)
            {
                Stack.PushCopy(-1);
                Stack.RawSetField(columns, name);
                return true;
            }
            mFieldMulti.TryAdd(name, []);
            mFieldMulti[name].Add(field + 1);
            // Members must appear in the order 1, 2, 3: a first member with index 2 makes the
            // count 1 and fails the load.
            return mFieldMulti[name].Count == about.index || Fail("bad field index : {0}.index={1}", name, about.index);
        }

        private void Column_Number(int field, bool isFloat)
        {
            mCacheInt.Clear();
            for (RawLine* line = mRawTable.mHead; line != null; line = line->mNext)
                mCacheInt.Add(ParseNumber(line->GetText(field), isFloat));

            DataType kind = isFloat ? DataType.Single : PackedNumbers.NarrowestFor(Cells);
            Column column = IsSparse ? PushSparse(kind) : Column.Push(new MBColumn(DataType.None, kind, Cells.Length));
            // PushSparse needs the zeros to tell row numbers, so they go only now. Cells 0 0 0 0 7
            // 0 0 0 9 give rows 4, 8 and values 7, 9.
            if (!column.IsFull)
                mCacheInt.RemoveAll(value => value == 0);
            column.Values.Fill(Cells);
        }

        /// <summary>A column of texts or lists: a plain table, or a sparse block whose environment it is.</summary>
        private void Column_Values(int field, DataType kind)
        {
            // Only whether a length is 0 matters here: an empty cell is a row without a value.
            mCacheInt.Clear();
            for (RawLine* line = mRawTable.mHead; line != null; line = line->mNext)
                mCacheInt.Add(line->GetText(field).Length);

            bool isSparse = IsSparse;
            if (isSparse)
                PushSparse(kind);
            Stack.NewTable(isSparse ? PresentCount : Cells.Length);
            int count = 0;
            for (RawLine* line = mRawTable.mHead; line != null; line = line->mNext)
            {
                Span<byte> cell = line->GetText(field);
                // Skipping keeps the n-th value at key n, matching the n-th row that the block
                // lists. A dense column stores the empty value instead, to keep its keys in step
                // with the rows.
                if (cell.IsEmpty && isSparse)
                    continue;
                PushValue(cell, kind);
                Stack.RawSetItem(-2, ++count);
            }
            // Takes the table off the stack, so that the block is the one value left.
            if (isSparse)
                Stack.SetEnvironment(-2);
        }

        /// <summary>Pushes a block that lists the rows with a value, and has room for their numbers.</summary>
        private Column PushSparse(DataType kind)
        {
            // The last row with a value is the largest number to be listed; a column with no
            // values gives -1 here.
            DataType rowKind = PackedNumbers.NarrowestForKey(Cells.LastIndexOfAnyExcept(0));
            var column = Column.Push(new MBColumn(rowKind, kind, PresentCount));
            for (int row = 0, slot = 0; row < mCacheInt.Count; row++)
            {
                if (mCacheInt[row] != 0)
                    column.Rows.Set(slot++, row);
            }
            return column;
        }

        /// <summary>
        /// The test for an empty cell comes first, as MakeArray reads the last byte.
        /// </summary>
        private void PushValue(Span<byte> cell, DataType kind)
        {
            if (cell.IsEmpty)
                PutEmpty(kind);
            else if (kind == DataType.String)
                PushString(cell);
            else
                MakeArray(cell, kind);
        }

        private void MakeArray(Span<byte> cell, DataType kind)
        {
            LuaStack L = Stack;
            int cache = PushCache(kind), key = cache + 1;
            // The text goes in as the key before it is split, because PushString alters the bytes.
            // Lists are found by the whole text, so "1#2" and "1#2#" have one each.
            L.Push(cell);
            L.PushCopy(key);
            L.RawGet(cache);
            if (L.TypeAt(-1) == LuaType.Nil)
            {
                // A closing "#" ends the last element rather than starting another.
                Span<byte> elements = cell[^1] == '#' ? cell[..^1] : cell;
                if (kind == DataType.ArrayString)
                    PushTexts(elements);
                else
                    PushNumbers(elements, isFloat: kind == DataType.ArrayFloat);
                L.PushCopy(key);
                L.PushCopy(-2);
                L.RawSet(cache);
            }
            // The list, found or new, takes the place of the cache table, and the cut drops the
            // key and any nil above it, leaving one value.
            L.Replace(cache);
            L.SetTop(cache);
        }

        /// <summary>Returns its position.</summary>
        private int PushCache(DataType kind)
        {
            // Kinds have separate caches since "1#2" is a different list as int[] than as
            // string[]. Either branch leaves the table on top.
            if (mArrayInfos.TryGetValue(kind, out LuaTable? cache))
            {
                cache.push(Stack);
            }
            else
            {
                Stack.NewTable();
                mArrayInfos[kind] = LuaToAddonMgr.mTranslator.getTable(Stack, -1);
            }
            return Stack.Top;
        }

        private static void PushTexts(Span<byte> elements)
        {
            Stack.NewTable(elements.Count((byte)'#') + 1);
            int count = 0;
            foreach (Range element in elements.Split((byte)'#'))
            {
                PushString(elements[element]);
                Stack.RawSetItem(-2, ++count);
            }
        }

        private void PushNumbers(ReadOnlySpan<byte> elements, bool isFloat)
        {
            mElements.Clear();
            foreach (Range element in elements.Split((byte)'#'))
                mElements.Add(ParseNumber(elements[element], isFloat));
            if (isFloat)
                MBArray_Float(CollectionsMarshal.AsSpan(mElements));
            else
                MBArray_Int(CollectionsMarshal.AsSpan(mElements));
        }

        /// <summary>Gives each group a block of its members behind the fields, and a view for every row.</summary>
        private void AddGroups(int columns)
        {
            LuaStack L = Stack;
            // Group blocks follow the fields: with 5 fields, two groups take positions 6 and 7.
            int position = mRawTable.mFields.Length;
            foreach ((string name, List<int> members) in mFieldMulti)
            {
                var descriptor = Column.Push(new MBColumn(DataType.None, DataType.Int4, members.Count));
                descriptor.Values.Fill(CollectionsMarshal.AsSpan(members));
                L.RawSetItem(columns, ++position);

                L.NewTable(mRawTable.mCount);
                for (int row = 0; row < mRawTable.mCount; row++)
                {
                    // The view carries its row and the position of the group's block; the columns
                    // come from its environment.
                    PushBlock(new MBArrayMulti(NoHandle, row, position));
                    L.PushCopy(columns);
                    L.SetEnvironment(-2);
                    MBArrayMultiMeta.Attach();
                    L.RawSetItem(-2, row + 1);
                }
                // Stored under the group's name like a plain column, so PutCell takes the view at
                // row + 1.
                L.RawSetField(columns, name);
            }
        }
    }
}

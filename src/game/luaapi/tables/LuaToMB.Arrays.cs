/*
 * Gives scripts two read-only list views that count from 0: packed numbers in a block of their
 * own, and a row's cells across a group of columns. ListAccess holds the shared indexing, stepping
 * and text, while ArrayAccess and GroupAccess supply count and elements. Its metamethods call
 * CheckAndCount before they touch an element, because that call checks the userdata whose header
 * the other members read unchecked. Empty cells share lists that CreateEmptyLists must have made
 * beforehand.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

// Lists of numbers and groups of columns, as the scripts see them.
public static partial class LuaToMB
{
    /// <summary>
    /// Registry references, so empty cells of one kind read as the same object and cost no new
    /// block.
    /// </summary>
    private static int EmptyMBArrayInt, EmptyMBArrayFloat, EmptyMBArrayString;

    private static void CreateEmptyLists()
    {
        MBArray_Int([]);
        EmptyMBArrayInt = Stack.PopRef();
        MBArray_Float([]);
        EmptyMBArrayFloat = Stack.PopRef();
        Stack.NewTable();
        EmptyMBArrayString = Stack.PopRef();
    }

    /// <summary>Pushes what an empty cell of a text or list column reads as.</summary>
    private static int PutEmpty(DataType kind)
    {
        // Text needs no shared object; the kinds below do.
        if (kind == DataType.String)
            return Put("");
        Stack.PushRef(kind switch
        {
            DataType.ArrayInt => EmptyMBArrayInt,
            DataType.ArrayFloat => EmptyMBArrayFloat,
            _ => EmptyMBArrayString,
        });
        return 1;
    }

    /// <summary>
    /// The widest value sets the width for all: {5, 200} takes Int2, as 200 is above 127, and fills
    /// 4 bytes.
    /// </summary>
    private static void MBArray_Int(ReadOnlySpan<int> values) => PushList(PackedNumbers.NarrowestFor(values), values);

    /// <summary>
    /// The values are the bit patterns of floats, so they are stored unchanged as four-byte words.
    /// </summary>
    private static void MBArray_Float(ReadOnlySpan<int> bits) => PushList(DataType.Single, bits);

    private static void PushList(DataType type, ReadOnlySpan<int> values)
    {
        int count = values.Length;
        // The header goes in first, and the returned span covers just the room for the elements
        // behind it.
        Span<byte> body = PushBlock(new MBArray(NoHandle, type, count), PackedNumbers.SizeOf(type, count));
        new PackedNumbers(type, body, count).Fill(values);
        MBArrayMeta.Attach();
    }

    /// <summary>The metamethods of a block, passed as the first argument, whose elements count from 0.</summary>
    private abstract class ListAccess
    {
        private const int ElementsShown = 10;

        /// <summary>
        /// Next adds 1 to the key it gets, so a first key of -1 starts the walk at element 0.
        /// </summary>
        public Metatable CreateMetatable(string name) =>
            Metatable.Create(name, IndexElement, _ => Put(CheckAndCount()), Describe, Next, firstKey: -1);

        protected abstract int CheckAndCount();

        /// <summary>Pushes exactly one value.</summary>
        protected abstract int PutElement(int index);

        protected abstract string Title(int count);

        protected abstract string ElementText(int index);

        private int IndexElement(LuaStack L)
        {
            int count = CheckAndCount();
            int index = Get<int>(2);
            // A position outside the list raises instead of reading as nil: with 3 elements, 0 to
            // 2 are valid.
            return index >= 0 && index < count
                ? PutElement(index)
                : throw new LuaError("bad QuickArray index " + index);
        }

        private int Next(LuaStack L)
        {
            int count = CheckAndCount();
            int index = Get<int>(2) + 1;
            // Returns key and element as two values, or a single nil past the end, which stops the
            // loop. With 2 elements, key 0 leads to 1, and key 1 leads to nil.
            return index >= 0 && index < count ? Put(index) + PutElement(index) : PutNil();
        }

        private int Describe(LuaStack L)
        {
            int count = CheckAndCount();
            // With 12 elements, 0 to 9 are shown and dots follow; with exactly 10 there are no
            // dots.
            string shown = string.Join(',', Enumerable.Range(0, Math.Min(count, ElementsShown)).Select(ElementText));
            return Put(Title(count) + shown + (count > ElementsShown ? ", ..." : ""));
        }
    }

    private sealed class ArrayAccess : ListAccess
    {
        private static MBArray Self => HeaderAt<MBArray>(1);

        private static PackedNumbers Elements =>
            new(Self.type, Stack.ToUserdata(1)[Unsafe.SizeOf<MBArray>()..], Self.count);

        protected override int CheckAndCount()
        {
            MBArrayMeta.CheckSelf(nameof(MBArray));
            return Self.count;
        }

        protected override int PutElement(int index) => Put(Elements[index]);

        protected override string Title(int count) => $"MBArray#{count}#";

        /// <summary>
        /// Elements come out as doubles, so a float is narrowed again before printing; otherwise
        /// 0.1 would show as 0.10000000149011612.
        /// </summary>
        protected override string ElementText(int index) => Self.type == DataType.Single
            ? ((float)Elements[index]).ToString(CultureInfo.InvariantCulture)
            : Elements[index].ToString(CultureInfo.InvariantCulture);
    }

    private sealed class GroupAccess : ListAccess
    {
        private static MBArrayMulti Self => HeaderAt<MBArrayMulti>(1);

        /// <summary>The members' positions in the column table, which keeps the block alive.</summary>
        private static PackedNumbers Members
        {
            get
            {
                using GuardStack guard = Stack.Guard();
                // The block is pushed only to be read, and the guard takes it off again, so
                // callers find their stack unchanged.
                PutFromEnvironment(1, Self.column);
                return Column.At(-1).Values;
            }
        }

        protected override int CheckAndCount()
        {
            MBArrayMultiMeta.CheckSelf(nameof(MBArrayMulti));
            return Members.Count;
        }

        protected override int PutElement(int index)
        {
            // KeyAt reads narrow entries as unsigned: position 200 in one byte stays 200, where
            // the indexer would give -56.
            PutFromEnvironment(1, Members.KeyAt(index));
            // A row without a stored value may push nothing, and nil then keeps the promise of
            // exactly one value.
            if (PutCell(Self.index) == 0)
                PutNil();
            // The column still lies under the value and has to go, or the caller would return with
            // one slot too many.
            Stack.Remove(-2);
            return 1;
        }

        protected override string Title(int count) => $"MBArrayMulti:{count}:";

        protected override string ElementText(int index)
        {
            using GuardStack guard = Stack.Guard();
            // The guard removes the pushed value once its text is taken, so describing many
            // elements does not grow the stack.
            PutElement(index);
            return LuaRuntimeMgr.GetLuaString(Stack, -1) ?? "nil";
        }
    }
}

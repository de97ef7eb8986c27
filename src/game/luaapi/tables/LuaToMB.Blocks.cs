using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaApi;

// The userdata blocks. Scripts can pass any userdata for any other, so blocks are only read through checked spans.
public static partial class LuaToMB
{
    /// <summary>Stands where a handle has its number, so that a block is never taken for one.</summary>
    private const int NoHandle = -1;

    private enum DataType : byte
    {
        None,
        Int1,
        Int2,
        Int4,
        Single,
        Table,
        Field,
        String,
        ArrayInt,
        ArrayFloat,
        ArrayString,
    }

    private static ref T HeaderAt<T>(int position) where T : unmanaged =>
        ref MemoryMarshal.AsRef<T>(Stack.ToUserdata(position));

    /// <summary>Pushes a block and returns the room behind its header.</summary>
    private static Span<byte> PushBlock<T>(T header, int room = 0) where T : unmanaged
    {
        Span<byte> block = Stack.NewUserdata(Unsafe.SizeOf<T>() + room);
        MemoryMarshal.Write(block, header);
        return block[Unsafe.SizeOf<T>()..];
    }

    private static bool IsLine(int position) =>
        Stack.ToUserdata(position).Length == Unsafe.SizeOf<MBLuaLine>()
        && HeaderAt<MBLuaLine>(position).udata == NoHandle;

    /// <summary>A row, counted from 0.</summary>
    private readonly record struct MBLuaLine(int udata, int index);

    /// <summary>A list of numbers, which follow this header.</summary>
    private readonly record struct MBArray(int udata, DataType type, int count);

    /// <summary>A row's view of a group of columns. Its environment is the column table.</summary>
    /// <param name="udata">Always <see cref="NoHandle"/>.</param>
    /// <param name="index">The row.</param>
    /// <param name="column">Where the column table has the block that lists the positions of the members.</param>
    private readonly record struct MBArrayMulti(int udata, int index, int column);

    /// <summary>
    /// A column. A sparse one goes on with the numbers of the rows that it stores, padded to four bytes. Then come the
    /// values if they are numbers; texts and lists are in the block's environment.
    /// </summary>
    /// <param name="index">The kind of the row numbers; None for a full column.</param>
    /// <param name="value">The kind of the values.</param>
    /// <param name="count">How many values are stored.</param>
    private readonly record struct MBColumn(DataType index, DataType value, int count)
    {
        public int RowsSize => (PackedNumbers.SizeOf(index, count) + 3) & ~3;

        public int ValuesSize => PackedNumbers.SizeOf(value, count);
    }

    /// <summary>A view of a column's block.</summary>
    private readonly ref struct Column(MBColumn header, Span<byte> body)
    {
        private readonly Span<byte> mBody = body;

        public DataType Kind => header.value;

        public bool IsFull => header.index == DataType.None;

        public PackedNumbers Rows => new(header.index, mBody, header.count);

        public PackedNumbers Values => new(header.value, mBody[header.RowsSize..], header.count);

        public static Column At(int position)
        {
            Span<byte> block = Stack.ToUserdata(position);
            return MemoryMarshal.TryRead(block, out MBColumn found)
                ? new Column(found, block[Unsafe.SizeOf<MBColumn>()..])
                : throw new LuaError("bad MBColumn size");
        }

        public static Column Push(MBColumn header) =>
            new(header, PushBlock(header, header.RowsSize + header.ValuesSize));

        /// <summary>Where a row's value is stored, or -1.</summary>
        public int SlotOf(int row) => header.index switch
        {
            DataType.None => row >= 0 && row < header.count ? row : -1,
            DataType.Int1 or DataType.Int2 or DataType.Int4 => Rows.Search(row),
            _ => -1,
        };
    }

    /// <summary>Numbers of one width inside a block. Floats are stored through their bits.</summary>
    private readonly ref struct PackedNumbers(DataType type, Span<byte> bytes, int count)
    {
        private readonly Span<byte> mBytes = bytes;

        public int Count => count;

        private Span<int> Words => MemoryMarshal.Cast<byte, int>(mBytes);

        private Span<short> Halves => MemoryMarshal.Cast<byte, short>(mBytes);

        public double this[int slot] => type switch
        {
            DataType.Int1 => (sbyte)mBytes[slot],
            DataType.Int2 => Halves[slot],
            DataType.Single => (double)BitConverter.Int32BitsToSingle(Words[slot]),
            _ => Words[slot],
        };

        public static int SizeOf(DataType kind, int length) => length * kind switch
        {
            DataType.Int1 => sizeof(sbyte),
            DataType.Int2 => sizeof(short),
            DataType.Int4 or DataType.Single => sizeof(int),
            _ => 0,
        };

        public static DataType NarrowestFor(ReadOnlySpan<int> values) =>
            !values.ContainsAnyExceptInRange<int>(sbyte.MinValue, sbyte.MaxValue) ? DataType.Int1
            : !values.ContainsAnyExceptInRange<int>(short.MinValue, short.MaxValue) ? DataType.Int2
            : DataType.Int4;

        public static DataType NarrowestForKey(int key) =>
            key <= byte.MaxValue ? DataType.Int1 : key <= ushort.MaxValue ? DataType.Int2 : DataType.Int4;

        /// <summary>An entry as a row number or an id, for which the narrow widths are unsigned.</summary>
        public int KeyAt(int slot) => type switch
        {
            DataType.Int1 => mBytes[slot],
            DataType.Int2 => (ushort)Halves[slot],
            _ => Words[slot],
        };

        /// <summary>The slot of a key among ascending ones, or -1.</summary>
        public int Search(int key)
        {
            for (int low = 0, high = count - 1; low <= high;)
            {
                int middle = low + (high - low) / 2;
                int found = KeyAt(middle);
                if (found == key)
                    return middle;
                if (found < key)
                    low = middle + 1;
                else
                    high = middle - 1;
            }
            return -1;
        }

        public void Set(int slot, int value)
        {
            if (type == DataType.Int1)
                mBytes[slot] = (byte)value;
            else if (type == DataType.Int2)
                Halves[slot] = (short)value;
            else
                Words[slot] = value;
        }

        public void Fill(ReadOnlySpan<int> values)
        {
            for (int slot = 0; slot < values.Length; slot++)
                Set(slot, values[slot]);
        }
    }
}

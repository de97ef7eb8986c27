/*
 * Checks the low-level text and memory helpers at their edges: UTF-8 conversion in both
 * directions, native blocks and lists with their bookkeeping, and the parser for table text.
 * Native memory is charged to a kind, and the tests read InfoOf to see that it returns to zero, so
 * whatever a test allocates under a checked kind must be freed first. Echo records the parser's
 * callbacks as text, with brackets around a cell and a slash for a line end.
 */
using System.Text;
using Grelvo.Core;

namespace Grelvo.Tests.Core;

public unsafe class BufferTests : EngineTest
{
    /// <summary>
    /// An invalid sequence empties the whole result, even after a good "a": overlong forms, an
    /// encoded surrogate, a value above 10FFFF, a stray 80. A lead byte with too few bytes after it
    /// is dropped instead, whatever follows, as in E241. Decoding also ends when the room is full,
    /// so the 80 after "abc" is not reached, and the emoji, which needs two units, is left out when
    /// one remains.
    /// </summary>
    [Theory]
    [InlineData("E282ACF09F9880", 9, "€😀")]
    [InlineData("61C080", 9, "")]
    [InlineData("61E08080", 9, "")]
    [InlineData("61EDA080", 9, "")]
    [InlineData("61F4908080", 9, "")]
    [InlineData("6180", 9, "")]
    [InlineData("616263E282", 9, "abc")]
    [InlineData("616263E241", 9, "abc")]
    [InlineData("61626380", 3, "abc")]
    [InlineData("61F09F9880", 2, "a")]
    public void DecodingIsStrictButDropsACutOffEnd(string bytes, int room, string expected)
    {
        char[] units = new char[room];
        Assert.Equal(expected, new string(units, 0, UTF8.Decode(units, Convert.FromHexString(bytes))));
    }

    /// <summary>
    /// In D83D D83D DE00 the first unit is dropped and the second pairs up. A lone low surrogate is
    /// written as three bytes, and a character that does not fit whole ends the output.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0x20AC, 0xD83D, 0xDE00 }, 9, "E282ACF09F9880")]
    [InlineData(new[] { 0xD83D, 0x22, 0xD83D }, 9, "22")]
    [InlineData(new[] { 0xD83D, 0xD83D, 0xDE00 }, 9, "F09F9880")]
    [InlineData(new[] { 0xDE00, 0x61 }, 9, "EDB88061")]
    [InlineData(new[] { 0x61, 0x20AC }, 3, "61")]
    public void EncodingDropsOnlyAnUnpairedHighSurrogate(int[] units, int room, string expected)
    {
        byte[] bytes = new byte[room];
        int count = UTF8.Convert(bytes, Array.ConvertAll(units, unit => (char)unit));
        Assert.Equal(expected, Convert.ToHexString(bytes, 0, count));
    }

    [Fact]
    public void NativeCopiesAreTerminated()
    {
        byte[] large = UTF8.GetUtf8Cache(new string('关', 700))!;
        // 700 characters of three bytes each, plus the closing zero.
        Assert.Equal((2101, 0), (large.Length, large[^1]));
        // The longer text goes first, so that leftovers in a reused buffer would show if the
        // shorter text were not terminated.
        UTF8.GetUtf8Cache("a longer text");
        fixed (byte* bytes = UTF8.GetUtf8Cache("é关"))
        {
            char* units = UTF8.GetNativeChars(bytes, UTF8.BytesCount(bytes), out int count);
            Assert.Equal(("é关", "é关", 2), (UTF8.GetString(bytes), new string(units), count));
            // The caller owns the copy that GetNativeChars returns.
            NativeMemory.Free(units);
        }
    }

    [Fact]
    public void BlocksAreChargedToTheirKindWithTheirHeader()
    {
        void* block = NativeMemory.AllocZero(100, NativeMemoryType.Stream);
        void* kindless = NativeMemory.Alloc(1, NativeMemoryType.Count);
        // 100 bytes asked for plus a header of 8. The kindless block must not show up here.
        Assert.Equal(new NativeMemory.Info { size = 108, count = 1 }, NativeMemory.InfoOf(NativeMemoryType.Stream));
        NativeMemory.Free(block);
        NativeMemory.Free((nint)kindless);
        Assert.Equal(default, NativeMemory.InfoOf(NativeMemoryType.Stream));
    }

    [Fact]
    public void ARawListGrowsKeepsItsValuesAndIgnoresStrayIndexes()
    {
        RawListVector3 list = new(), copy = new();
        for (int i = 0; i < 33; i++)
            list.Add(new Vector3(i));
        list.AddX(31, 0.5f);
        // The list holds 33 values, so both indexes lie outside it and the writes are ignored.
        list[33] = list[-1] = Vector3.One;
        list.Reset(0);
        // Setting the size back to 32 brings the old values into view again, as copy[31] shows,
        // while index 32 now reads as zero.
        list.Reset(32);
        copy.Reset(list);

        Assert.Equal((64, 32), (list.capacity, copy.capacity));
        Assert.Equal((new Vector3(31.5f, 31, 31), Vector3.Zero), (copy[31], list[32]));
        list.Clear();
        copy.Clear();
        Assert.Equal(default, NativeMemory.InfoOf(NativeMemoryType.RawList));
    }

    /// <summary>
    /// A quote has meaning only at the start of a cell, and an unclosed one is kept as text. A zero
    /// byte ends the text, except right after a closed quote. The end of the text closes a line
    /// too, hence the double slash after "b\n".
    /// </summary>
    [Theory]
    [InlineData("a\tb\r\nc", "[a][b]/[c]/")]
    [InlineData("a\t\n\nb\r", "[a][]/[]/[b]/")]
    [InlineData("a\rb\n", "[a]/[b]//")]
    [InlineData("\"x\"\"y\t\n\"\tz\"", "[x\"y\t\n][z\"]/")]
    [InlineData("\"ab\"c\"d\te", "[abc\"d][e]/")]
    [InlineData("\"a\"\"bc", "[\"a\"bc]/")]
    [InlineData("a\t\"", "[a][\"]/")]
    [InlineData("a\0\tb", "[a]/")]
    [InlineData("\"a\"\0\tb", "[a\0][b]/")]
    [InlineData("a\\nb\\", "[a\nb\\]/")]
    [InlineData("", "/")]
    public void TableTextSplitsIntoCellsAndLines(string text, string expected)
    {
        var parser = new Echo();
        parser.Parse(Encoding.UTF8.GetBytes(text));
        Assert.Equal(expected, parser.Heard);
    }

    /// <summary>
    /// Spaces stop ParseInt but are skipped by the other two. 4294967297 is 2^32 + 1, so it wraps
    /// to 1 as an int, and a negative text gives 0 as an unsigned number.
    /// </summary>
    [Theory]
    [InlineData("12ab", 12, 12, 12)]
    [InlineData("-7", -7, -7, 0)]
    [InlineData(" 1 5", 0, 15, 15)]
    [InlineData("4294967297", 1, 4294967297, 4294967297)]
    [InlineData("", 0, 0, 0)]
    public void NumbersEndAtTheFirstStranger(string text, int asInt, long asLong, ulong asULong)
    {
        byte[] cell = Encoding.UTF8.GetBytes(text);
        Assert.Equal((asInt, asLong, asULong),
            (DesignText.ParseInt(cell), DesignText.ParseLong(cell), DesignText.ParseULong(cell)));
    }

    private sealed class Echo : DesignTextParser
    {
        public string Heard { get; private set; } = "";

        /// <summary>
        /// MakeNewline rewrites the cell in place and returns its new, shorter length, so it has to
        /// run before the slice is read.
        /// </summary>
        protected override void AppendText(Span<byte> cell) =>
            Heard += $"[{Encoding.UTF8.GetString(cell[..MakeNewline(cell)])}]";

        protected override void AppendLine() => Heard += "/";
    }
}

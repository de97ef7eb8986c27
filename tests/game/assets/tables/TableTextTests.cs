/*
 * Feeds one text to the raw and the managed table reader and holds both to one expected string, so
 * their rules for titles, blank lines, quotes and NULs cannot drift apart. Describe gives both
 * results a common form, while LinesOf first walks the raw reader's linked lines and copies them
 * out. Further tests cover writing cells, the chunk heap's block sizes and the reading of integer
 * cells.
 */
using Grelvo.Assets;
using Grelvo.Core;

namespace Grelvo.Tests.Assets;

public unsafe class TableTextTests : EngineTest
{
    /// <summary>
    /// The title line sets the width: under 1\t2 a lone c gets a null second cell, shown as ~, and
    /// surplus cells go. In the second case lines with nothing in those columns vanish, yet \tz
    /// stays with an empty first cell. An unclosed quote is kept as text, and a NUL after a closing
    /// quote ends the reading.
    /// </summary>
    [Theory]
    [InlineData("1\t2\na\tb\r\nc", "a|b/c|~")]
    [InlineData("1\t2\n\t\n\n\t\tsurplus\na\tb\tsurplus\n\tz\n", "a|b/|z")]
    [InlineData("\nfirst\tsurplus\r", "first")]
    [InlineData("1\t2\n\"x\"\"\t\ny\"z\t\"open", "x\"\t\nyz|\"open")]
    [InlineData("1\na\0b\n\"c\"\0\nnever", "a\0b/c")]
    [InlineData("only a title", "")]
    public void BothReadersKeepTheSameLines(string text, string expected)
    {
        using var raw = new RawTable();
        var managed = new Excel.Table();
        raw.LoadChars(text);
        managed.LoadChars(text);

        Assert.Equal(expected, Describe(managed.Lines.Select(line => line.Cells)));
        Assert.Equal(expected, Describe(LinesOf(raw)));
    }

    [Fact]
    public void WrittenCellsAreReadBack()
    {
        string[] cells = ["plain", "a\"b", "\"", "tab\tand\r\nbreak"];
        var writer = new StringWriter { NewLine = "\n" };
        writer.WriteLine("title");
        foreach (string cell in cells)
        {
            // The appended NUL must not reach the output: the text checked below has a line break
            // straight after plain.
            Excel.Table.WriteCell(writer, cell + "\0");
            writer.WriteLine();
        }

        var table = new Excel.Table();
        table.LoadChars(writer.ToString());
        Assert.Equal(cells, table.Lines.Select(line => line[0]));
        Assert.StartsWith("title\nplain\n\"a\"\"b\"\n", writer.ToString());
    }

    [Fact]
    public void LargeBlocksLeaveTheSharedChunkCurrentAndAllAreFreedTogether()
    {
        NativeMemory.Info before = NativeMemory.InfoOf(NativeMemoryType.ChunkHeap);
        var heap = new MBTinyHeap();
        var first = (byte*)heap.Allocate(7995);
        heap.Allocate(9000);
        // The 9000-byte block does not come between the small ones: 7995 is rounded up to 8000,
        // and the next 5 bytes start right there. Allocate runs before memorySize is read.
        Assert.Equal((8000, 16016 + 9016), ((byte*)heap.Allocate(5) - first, heap.memorySize));

        heap.Dispose();
        Assert.Equal((0, before), (heap.memorySize, NativeMemory.InfoOf(NativeMemoryType.ChunkHeap)));
    }

    /// <summary>
    /// Digits are read up to the first other character, so 12ab gives 12 even with four characters.
    /// 4294967298 is 2^32 + 2 and wraps to 2.
    /// </summary>
    [Theory]
    [InlineData("-12", -12)]
    [InlineData("+7", 7)]
    [InlineData("12ab", 12)]
    [InlineData("abc", 0)]
    [InlineData(" 1", 0)]
    [InlineData("ABCD", 0x41424344)]
    [InlineData("4294967298", 2)]
    public void IntegerCellsAreDigitsOrACode(string cell, int value) => Assert.Equal(value, MBContext.ParseInt(cell));

    private static string Describe(IEnumerable<string?[]> lines) =>
        string.Join('/', lines.Select(cells => string.Join('|', cells.Select(cell => cell ?? "~"))));

    private static List<string?[]> LinesOf(RawTable table)
    {
        var lines = new List<string?[]>();
        for (RawLine* line = table.mHead; line != null; line = line->GetNext())
        {
            lines.Add(new string?[table.Fields!.Count]);
            // A null cell ends the line; the places after it stay null and become ~ in Describe.
            for (int i = 0; line->GetText(i) is var cell && cell != null; i++)
            {
                // mSize leaves out the terminator, which must still stand right behind the text.
                Assert.Equal('\0', cell->mData[cell->mSize]);
                lines[^1][i] = cell->ToString();
            }
        }
        Assert.Equal(lines.Count, table.mCount);
        return lines;
    }
}

using System.Text;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

/// <summary>Reads plain tab-separated text, which knows no quotes, into columns.</summary>
public static class qz_table
{
    /// <summary>Far above the largest table that the game ships.</summary>
    private const long FileSizeLimit = 64 * DataFile.MiB;

    /// <summary>The bytes up to and including the next line feed; null at the end of the data.</summary>
    public static byte[]? readLine(byte[] dat, int start) => ReadThrough(dat, start, "\n"u8);

    /// <summary>The bytes up to and including the next tab or line feed; null at the end of the data.</summary>
    public static byte[]? readPart(byte[] dat, int start) => ReadThrough(dat, start, "\t\n"u8);

    /// <summary>One array for each title, with null for empty cells. Cells beyond the titles are dropped.</summary>
    /// <param name="readTitle">Begins each column with its title.</param>
    /// <param name="completeTable">Makes all columns as long as the longest; else each ends at its last text.</param>
    public static string?[][]? readFromBytes(byte[]? dat, bool readTitle, bool completeTable)
    {
        if (dat is null or [])
            return null;
        string[][] lines = Array.ConvertAll(
            Encoding.UTF8.GetString(dat).Split('\n'), line => line.Split('\t', StringSplitOptions.TrimEntries));
        string?[][] columns = [.. lines[0].Select((_, column) => CellsOf(lines, column))];

        int longest = columns.Max(LengthOf);
        return [.. lines[0].Zip(columns, (title, cells) =>
        {
            string?[] kept = cells[..(completeTable ? longest : LengthOf(cells))];
            return readTitle ? [title, .. kept] : kept;
        })];
    }

    /// <summary>All bytes of a file; null when it ends before its length. One that cannot be opened throws.</summary>
    public static byte[]? readFile(string path)
    {
        try
        {
            return DataFile.ReadAllBytes(path, FileSizeLimit);
        }
        catch (EndOfStreamException)
        {
            EngineLog.Info("data read error");
            return null;
        }
    }

    private static string?[] CellsOf(string[][] lines, int column) =>
        [.. lines.Skip(1).Select(row => row.ElementAtOrDefault(column) is { Length: > 0 } cell ? cell : null)];

    private static int LengthOf(string?[] cells) => Array.FindLastIndex(cells, cell => cell != null) + 1;

    private static byte[]? ReadThrough(byte[] data, int start, ReadOnlySpan<byte> ends)
    {
        if (start >= data.Length)
            return null;
        int end = data.AsSpan(start).IndexOfAny(ends);
        return end < 0 ? data[start..] : data[start..(start + end + 1)];
    }
}

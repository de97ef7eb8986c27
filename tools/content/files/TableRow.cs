/*
 * Splits a file into rows with one regex, keeping the line each row starts on so that Error can
 * point there.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Grelvo.Content;

/// <summary>A line of a tab-separated file that is not blank. Its cells are as written, quotes included.</summary>
internal sealed partial record TableRow(Place Place, string[] Cells)
{
    /// <summary>
    /// Group 1 is the cell, whose quoted start may hold tabs and line breaks; group 2 is what ends
    /// it, and only a tab keeps the row open.
    /// </summary>
    [GeneratedRegex("""\G((?:"(?:[^"]|"")*")?[^\t\r\n]*)(\t|\r\n?|\n|\z)""")]
    private static partial Regex Cell { get; }

    public static List<TableRow> ReadAll(SourceFile file)
    {
        List<TableRow> rows = [];
        List<string> cells = [];
        int line = 1;
        foreach (Match match in Cell.Matches(Encoding.UTF8.GetString(file.ReadUtf8())))
        {
            cells.Add(match.Groups[1].Value);
            if (match.Groups[2].Value == "\t")
                continue;
            if (cells.Exists(cell => cell != ""))
                rows.Add(new TableRow(new Place(file.Path, line), [.. cells]));
            line += 1 + cells.Sum(cell => cell.Count('\n'));
            cells.Clear();
        }
        return rows;
    }

    /// <summary>Empty past the last cell.</summary>
    public string this[int column] => Cells.ElementAtOrDefault(column) ?? "";

    public ContentException Error(string problem) => new(Place, problem);
}

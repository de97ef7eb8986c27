namespace Grelvo.Core;

/// <summary>
/// The grammar of all tables, over bytes or UTF-16 units: TAB ends a cell; LF, CR or CR LF ends a line; a cell that
/// begins with a double quote holds everything up to the closing one, with a doubled quote standing for one.
/// </summary>
/// <param name="zeroEndsPlainCell">
/// Where a zero unit ends the text: in a cell without quotes (true), or in what follows a closing quote (false).
/// </param>
public abstract class CellSplitter<T>(bool zeroEndsPlainCell) where T : unmanaged, IBinaryInteger<T>
{
    private const int End = -1;

    /// <summary>Reports each cell and line end, and one more line end after the last. Unquotes in place.</summary>
    public void Parse(Span<T> text)
    {
        int position = 0;
        while (true)
        {
            Span<T> cell = Peek(text, position) == '"' ? ReadQuoted(text, ref position) : ReadPlain(text, ref position);
            // The separator is read first: a subclass may write a terminator over it.
            int separator = ReadSeparator(text, ref position);
            if (separator != End || !cell.IsEmpty)
                AppendText(cell);
            if (separator != '\t')
                AppendLine();
            if (separator == End)
                return;
        }
    }

    /// <summary>Turns each backslash followed by n into a line feed, in place, and returns the new length.</summary>
    public static int MakeNewline(Span<T> text)
    {
        int length = 0;
        for (int i = 0; i < text.Length; i++)
        {
            bool isEscape = Peek(text, i) == '\\' && Peek(text, i + 1) == 'n';
            text[length++] = isEscape ? T.CreateTruncating('\n') : text[i];
            if (isEscape)
                i++;
        }
        return length;
    }

    /// <summary>One cell, as a part of the parsed text.</summary>
    protected abstract void AppendText(Span<T> cell);

    protected abstract void AppendLine();

    private static int Peek(Span<T> text, int position) =>
        position < text.Length ? int.CreateTruncating(text[position]) : End;

    private static bool EndsCell(int unit, bool zeroEnds) =>
        unit is End or '\t' or '\n' or '\r' || (unit == 0 && zeroEnds);

    private Span<T> ReadPlain(Span<T> text, ref int position)
    {
        int start = position;
        while (!EndsCell(Peek(text, position), zeroEndsPlainCell))
            position++;
        return text[start..position];
    }

    private Span<T> ReadQuoted(Span<T> text, ref int position)
    {
        int quote = position++;
        int end = position;
        while (true)
        {
            // A cell that is never closed keeps its opening quote.
            if (position == text.Length)
                return text[quote..end];
            if (Peek(text, position) == '"' && Peek(text, ++position) != '"')
                break;
            text[end++] = text[position++];
        }
        while (!EndsCell(Peek(text, position), !zeroEndsPlainCell))
            text[end++] = text[position++];
        return text[(quote + 1)..end];
    }

    private int ReadSeparator(Span<T> text, ref int position)
    {
        int separator = Peek(text, position++);
        if (separator != '\r')
            return separator == 0 ? End : separator;

        int next = Peek(text, position);
        if (next == '\n')
            position++;
        return next == End || (next == 0 && zeroEndsPlainCell) ? End : '\n';
    }
}

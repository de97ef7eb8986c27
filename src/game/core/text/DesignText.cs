namespace Grelvo.Core;

/// <summary>Reads the numbers of table cells. Reading stops at the first stranger, and overflow wraps.</summary>
public static class DesignText
{
    /// <summary>An optional sign and digits. No space is skipped.</summary>
    public static int ParseInt(ReadOnlySpan<byte> cell) => (int)ReadSigned(cell, skipSpaces: false);

    /// <summary>An optional sign and digits, with spaces anywhere.</summary>
    public static long ParseLong(ReadOnlySpan<byte> cell) => ReadSigned(cell.TrimStart((byte)' '), skipSpaces: true);

    /// <summary>Digits, with spaces anywhere.</summary>
    public static ulong ParseULong(ReadOnlySpan<byte> cell) => ReadDigits(cell, skipSpaces: true);

    internal static long ReadSigned<T>(ReadOnlySpan<T> cell, bool skipSpaces) where T : IBinaryInteger<T>
    {
        int first = cell.IsEmpty ? 0 : int.CreateTruncating(cell[0]);
        long magnitude = (long)ReadDigits(first is '-' or '+' ? cell[1..] : cell, skipSpaces);
        return first == '-' ? -magnitude : magnitude;
    }

    internal static ulong ReadDigits<T>(ReadOnlySpan<T> cell, bool skipSpaces) where T : IBinaryInteger<T>
    {
        ulong value = 0;
        foreach (T unit in cell)
        {
            int code = int.CreateTruncating(unit);
            if (code is >= '0' and <= '9')
                value = value * 10 + (ulong)(code - '0');
            else if (code != ' ' || !skipSpaces)
                break;
        }
        return value;
    }
}

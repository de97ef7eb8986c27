using System.Text.RegularExpressions;

namespace Grelvo.LuaApi;

/// <summary>Checks the scripts' .NET formats, in which a few digits could ask for gigabytes of padding.</summary>
internal static partial class ScriptFormats
{
    /// <summary>A format of one number, such as "N2".</summary>
    /// <exception cref="FormatException">Its precision has five digits or more.</exception>
    public static string CheckNumeric(string format) => Check(format, HugePrecision());

    /// <summary>A text with placeholders, such as "{0,8:N2}".</summary>
    /// <exception cref="FormatException">A width or a precision has five digits or more.</exception>
    public static string CheckComposite(string format) => Check(format, HugePlaceholder());

    private static string Check(string format, Regex huge) =>
        huge.IsMatch(format) ? throw new FormatException("The format's width or precision is too large.") : format;

    [GeneratedRegex(@"^[A-Za-z]\d{5}")]
    private static partial Regex HugePrecision();

    [GeneratedRegex(@"\{\d+ *(, *-?\d{5}|[, \d-]*:[A-Za-z]\d{5})")]
    private static partial Regex HugePlaceholder();
}

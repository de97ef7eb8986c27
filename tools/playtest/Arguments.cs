using System.Globalization;

namespace Grelvo.Playtest;

/// <summary>A command's words: options as "--name value", and the rest in order. Mistakes are format errors.</summary>
internal sealed class Arguments(IEnumerable<string> words)
{
    private readonly List<string> mWords = [.. words];

    /// <summary>Takes an option's value; null when the option is not given.</summary>
    public string? Option(string name)
    {
        int place = mWords.IndexOf(name);
        if (place < 0)
            return null;
        string value = mWords.ElementAtOrDefault(place + 1) ?? throw new FormatException($"{name} needs a value");
        mWords.RemoveRange(place, 2);
        return value;
    }

    /// <summary>Takes an option that has no value, and answers whether it was given.</summary>
    public bool Flag(string name) => mWords.Remove(name);

    /// <summary>Takes an option that is a whole number.</summary>
    public int Count(string name, int fallback) => Option(name) switch
    {
        null => fallback,
        string text when int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int count) => count,
        string text => throw new FormatException($"{name} takes a whole number, not '{text}'"),
    };

    /// <summary>The one word that may be left when all options have been taken.</summary>
    public string? Operand() => mWords switch
    {
        [] => null,
        [string word] when !word.StartsWith("--", StringComparison.Ordinal) => word,
        _ => throw new FormatException($"cannot make sense of '{string.Join(' ', mWords)}'"),
    };
}

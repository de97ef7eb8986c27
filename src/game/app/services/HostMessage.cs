namespace Grelvo.App;

/// <summary>A text from the host, split at its first space.</summary>
internal readonly record struct HostMessage(string Word, string? OptionalRest)
{
    /// <exception cref="FormatException">Nothing follows the word.</exception>
    public string Rest => OptionalRest ?? throw new FormatException($"The host's message '{Word}' is incomplete.");

    public static HostMessage Parse(string text) =>
        text.Split(' ', 2) is [string word, string rest] ? new(word, rest) : new(text, null);
}

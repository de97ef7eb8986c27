using System.Text;

namespace Grelvo.Platform.Lua;

/// <summary>Decodes UTF-8, and gives the same string again for the names and paths that scripts keep passing.</summary>
internal static class RecentTexts
{
    private const int LongestKept = 128;
    private const int MostKept = 1024;

    [ThreadStatic]
    private static HashSet<string>? sKept;

    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > LongestKept)
            return Encoding.UTF8.GetString(bytes);

        Span<char> characters = stackalloc char[bytes.Length];
        characters = characters[..Encoding.UTF8.GetChars(bytes, characters)];
        HashSet<string> kept = sKept ??= [];
        if (kept.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(characters, out string? text))
            return text;

        if (kept.Count == MostKept)
            kept.Clear();
        kept.Add(text = new string(characters));
        return text;
    }
}

/*
 * Finds the player's language from the environment, which Device takes as its initial Language.
 * OfEnvironment chooses one variable and hands its value to Parse, which splits the name and
 * matches its parts, with case counting.
 */
namespace Grelvo.Platform.Services;

/// <summary>Reads the language out of a POSIX locale name such as "pt_BR.UTF-8".</summary>
public static class Locale
{
    /// <summary>True for Chinese in either script, or in none named.</summary>
    public static bool IsChinese(this Language language) =>
        language is Language.Chinese or Language.ChineseSimplified or Language.ChineseTraditional;

    internal static Language OfEnvironment()
    {
        // The order is the precedence POSIX gives them. An empty variable counts as unset, and
        // with none left "C" leads to English.
        string[] variables = ["LC_ALL", "LC_MESSAGES", "LANG"];
        return Parse(variables.Select(Environment.GetEnvironmentVariable)
            .FirstOrDefault(name => !string.IsNullOrEmpty(name)) ?? "C");
    }

    /// <summary>
    /// "zh_TW.UTF-8" splits into "zh", "TW" and "UTF-8" and gives ChineseTraditional. The region
    /// patterns must stand before the general one, which looks at the first part alone: "zh" gives
    /// Chinese, and an empty name gives Other.
    /// </summary>
    internal static Language Parse(string name) => name.Split('_', '.', '@') switch
    {
        ["zh", "CN" or "SG", ..] => Language.ChineseSimplified,
        ["zh", "TW" or "HK" or "MO", ..] => Language.ChineseTraditional,
        string[] parts => parts[0] switch
        {
            "ar" => Language.Arabic,
            "cs" => Language.Czech,
            "da" => Language.Danish,
            "de" => Language.German,
            "el" => Language.Greek,
            "en" or "C" or "POSIX" => Language.English,
            "es" => Language.Spanish,
            "fi" => Language.Finnish,
            "fr" => Language.French,
            "hu" => Language.Hungarian,
            "it" => Language.Italian,
            "ja" => Language.Japanese,
            "ko" => Language.Korean,
            "nl" => Language.Dutch,
            "pl" => Language.Polish,
            "pt" => Language.Portuguese,
            "ro" => Language.Romanian,
            "ru" => Language.Russian,
            "sv" => Language.Swedish,
            "th" => Language.Thai,
            "zh" => Language.Chinese,
            _ => Language.Other,
        },
    };
}

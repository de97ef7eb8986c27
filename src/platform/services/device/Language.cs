/*
 * Locale.Parse picks one of these from a locale name; Other comes first, so it is also the default
 * value of Language.
 */
namespace Grelvo.Platform.Services;

/// <summary>The system languages that the game tells apart.</summary>
public enum Language
{
    Other,
    Arabic,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Finnish,
    French,
    German,
    Greek,
    Hungarian,
    Italian,
    Japanese,
    Korean,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    Spanish,
    Swedish,
    Thai,
}

namespace Grelvo.Platform.Services;

/// <summary>Holds the analytics service of this run, and its standard names.</summary>
public static class Analytics
{
    public const string LevelUpEvent = "level_up";
    public const string LevelParameter = "level";
    public const string CharacterParameter = "character";
    public const string SignUpMethodProperty = "sign_up_method";

    /// <summary>Null when the game runs without one.</summary>
    public static IAnalytics? Current { get; set; }
}

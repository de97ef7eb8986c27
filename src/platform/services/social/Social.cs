namespace Grelvo.Platform.Services;

/// <summary>Holds the social service of this run.</summary>
public static class Social
{
    /// <summary>Null when the game runs without one.</summary>
    public static ISocial? Current { get; set; }
}

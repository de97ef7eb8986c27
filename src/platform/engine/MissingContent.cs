namespace Grelvo.Platform.Engine;

/// <summary>Tells whoever checks the content of the look-ups that the game passes over in silence.</summary>
public static class MissingContent
{
    /// <summary>Raised with the kind of thing and its name, each time that it is looked for in vain.</summary>
    public static event Action<string, object>? Noticed;

    public static void Report<T>(string kind, T name) where T : notnull => Noticed?.Invoke(kind, name);
}

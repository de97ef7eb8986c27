namespace Grelvo.App;

/// <summary>How the application starts.</summary>
public enum GameChoose : byte
{
    /// <summary>Nothing starts.</summary>
    Browse,

    /// <summary>The staged load starts at once.</summary>
    Develop,

    /// <summary>The hot updater runs first and then starts the staged load.</summary>
    Updater,
}

namespace Grelvo.LuaHost;

/// <summary>A number by which scripts and pages tell like objects apart.</summary>
public sealed class GameIndexComponent : Component
{
    [Authored] public int gameId { get; set; }

    /// <summary>The object's component, added when it has none.</summary>
    public static GameIndexComponent CheckArg(Scenelet scenelet) => scenelet.GetOrAdd<GameIndexComponent>();
}

namespace Grelvo.LuaHost;

/// <summary>The text id under which the scripts' tweens on one object are found and killed.</summary>
public sealed class StringIdForTweenerComponent : Component
{
    public string StringIdForTweener { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The object's component, added when it has none.</summary>
    public static StringIdForTweenerComponent CheckArg(Scenelet scenelet) =>
        scenelet.GetOrAdd<StringIdForTweenerComponent>();
}

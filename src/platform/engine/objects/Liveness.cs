using System.Diagnostics.CodeAnalysis;

namespace Grelvo.Platform.Engine;

/// <summary>The one way to ask whether a held engine object is still there.</summary>
public static class Liveness
{
    /// <summary>False for null and for a destroyed object.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? held) => held is { IsDestroyed: false };

    /// <summary>Null in place of a destroyed object, for use before <c>?.</c> and <c>??</c>.</summary>
    public static T? OrNull<T>(this T? held) where T : EngineObject => held is { IsDestroyed: false } ? held : null;
}

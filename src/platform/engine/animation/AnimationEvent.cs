namespace Grelvo.Platform.Engine;

/// <summary>Calls a method by name on the components of the animated object. Written as [time, "Method"].</summary>
public record struct AnimationEvent(
    [property: Authored] float Time, [property: Authored] string Method, [property: Authored] string? Argument = null);

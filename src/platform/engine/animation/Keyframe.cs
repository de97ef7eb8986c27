using Grelvo.Platform.Tweens;

namespace Grelvo.Platform.Engine;

/// <summary>
/// A value at a time, written as [time, value] or [time, value, "OutBack"]. The ease shapes the way to this key from
/// the one before; without one the way is linear.
/// </summary>
public record struct Keyframe<T>(
    [property: Authored] float Time, [property: Authored] T Value, [property: Authored] Ease Ease = Ease.Unset);

namespace Grelvo.Platform.Engine;

/// <summary>A component that the engine advances every frame, after the tweens, while it is enabled.</summary>
public abstract class Animated : Behaviour
{
    internal static StepList<Animated> Running { get; } = new(static animated => animated.Advance(Clock.Delta));

    protected override void OnEnable() => Running.Add(this);

    protected override void OnDisable() => Running.Remove(this);

    private protected abstract void Advance(float seconds);
}

namespace Grelvo.Platform.Engine;

/// <summary>
/// Anything the engine can destroy while others still hold it: scene objects, components and assets.
/// Ask a held reference with <see cref="Liveness.IsAlive"/> or <see cref="Liveness.OrNull"/>.
/// </summary>
public abstract class EngineObject
{
    private static int sLastInstanceId;

    /// <summary>Stays readable after destruction.</summary>
    public virtual string Name { get; set; } = "";

    /// <summary>Positive, and never shared with another object of this process.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref sLastInstanceId);

    public bool IsDestroyed { get; private protected set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

namespace Grelvo.Platform.Engine;

/// <summary>
/// Anything the engine can destroy while others still hold it: scene objects, components and assets.
/// Ask a held reference with <see cref="Liveness.IsAlive"/> or <see cref="Liveness.OrNull"/>.
/// </summary>
public abstract class EngineObject
{
    private static readonly Queue<EngineObject> sDoomed = new();
    private static int sLastInstanceId;

    /// <summary>Stays readable after destruction.</summary>
    public virtual string Name { get; set; } = "";

    /// <summary>Positive, rising with creation, and never shared with another object of this process.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref sLastInstanceId);

    /// <summary>Turns true once the destruction callbacks have run.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the start of the destruction on, so that a callback cannot start it again.</summary>
    internal bool IsDying { get; set; }

    /// <summary>Destroys the object at the end of the frame.</summary>
    public void Destroy()
    {
        if (!IsDying)
            sDoomed.Enqueue(this);
    }

    /// <summary>Destroys the object within this call.</summary>
    public void DestroyNow()
    {
        if (IsDying)
            return;
        IsDying = true;
        TearDown();
        IsDestroyed = true;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    internal static void DestroyDoomed()
    {
        while (sDoomed.TryDequeue(out EngineObject? doomed))
            doomed.DestroyNow();
    }

    private protected abstract void TearDown();
}

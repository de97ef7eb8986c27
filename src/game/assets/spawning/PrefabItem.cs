namespace Grelvo.Assets;

/// <summary>One instance of a pooled template, in use or waiting for reuse.</summary>
public sealed class PrefabItem(Scenelet reSpawn)
{
    /// <summary>Null once the item has been freed.</summary>
    public PrefabPool.Cache? cache { get; internal set; }

    /// <summary>The object that is handed out and recycled: the instance, or the shell round it.</summary>
    public Scenelet ReSpawn { get; } = reSpawn;

    /// <summary>The instance itself; null while a deferred one has not been made.</summary>
    public Scenelet? mGo { get; internal set; }

    /// <summary>Whether the pool's load hook has run for this instance.</summary>
    public bool mIsLoaded { get; internal set; }

    /// <summary>The tick at which it was last recycled.</summary>
    public int Tick { get; internal set; }

    internal bool IsFree { get; set; }

    /// <summary>Whether it has been destroyed from outside the pool.</summary>
    internal bool IsLost => ReSpawn.IsDestroyed || mGo is { IsDestroyed: true };
}

using System.Runtime.InteropServices;

namespace Grelvo.Platform.Engine;

/// <summary>The collider by which the UI finds the widget under a finger.</summary>
public sealed class BoxCollider : Collider
{
    private static readonly List<BoxCollider> sActive = [];

    /// <summary>The enabled ones on active objects, in the order in which they were enabled.</summary>
    public static ReadOnlySpan<BoxCollider> Active => CollectionsMarshal.AsSpan(sActive);

    protected override void OnEnable() => sActive.Add(this);

    protected override void OnDisable() => sActive.Remove(this);
}

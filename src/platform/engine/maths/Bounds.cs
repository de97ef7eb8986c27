namespace Grelvo.Platform.Engine;

/// <summary>A box along the axes, by its centre and its size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size / 2;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    /// <summary>Edges included.</summary>
    public bool Contains(Vector3 point) =>
        Vector3.Min(point, Min) == Min && Vector3.Max(point, Max) == Max;
}

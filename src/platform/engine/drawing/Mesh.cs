namespace Grelvo.Platform.Engine;

/// <summary>Flat triangles.</summary>
public sealed class Mesh : Asset
{
    private static readonly GrowingArray<Vertex> sVertices = new();

    [Authored]
    public Vector2[] Points { get; set; } = [];

    /// <summary>For each point, its place in the picture from (0, 0) at the bottom left to (1, 1). Optional.</summary>
    [Authored]
    public Vector2[] Uvs { get; set; } = [];

    /// <summary>Three indices of points for each triangle.</summary>
    [Authored]
    public int[] Triangles { get; set; } = [];

    /// <summary>Whether particle systems may take its points.</summary>
    [Authored]
    public bool IsReadable { get; set; } = true;

    internal void AddTo(DrawList list, Rect uv, Color color, in Matrix4x4 toWorld)
    {
        sVertices.Clear();
        for (int at = 0; at < Points.Length; at++)
            sVertices.Add(new Vertex(Points[at], uv.Min + uv.Size * (at < Uvs.Length ? Uvs[at] : default), color));
        list.AddTriangles(sVertices.Items, Triangles, toWorld);
    }
}

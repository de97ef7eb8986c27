namespace Grelvo.Platform.Ui;

/// <summary>A widget's geometry in its own space: quads, in runs that share a texture.</summary>
public sealed class QuadMesh
{
    private readonly GrowingArray<Vertex> mVertices = new();
    private readonly GrowingArray<(Texture? Texture, int First)> mRuns = new();

    internal QuadMesh() { }

    internal int RunCount => mRuns.Count;

    /// <param name="texture">Null for plain colour.</param>
    /// <param name="area">Where the quad lies.</param>
    /// <param name="uv">What it shows of the texture.</param>
    /// <param name="bottom">The colour at its bottom edge.</param>
    /// <param name="top">The colour at its top edge.</param>
    public void Add(Texture? texture, Rect area, Rect uv, Color bottom, Color top)
    {
        if (area.Width == 0 || area.Height == 0)
            return;
        Use(texture);
        Span<Vertex> quad = mVertices.Append(4);
        quad[0] = new Vertex(area.Min, uv.Min, bottom);
        quad[1] = new Vertex(new Vector2(area.Min.X, area.Max.Y), new Vector2(uv.Min.X, uv.Max.Y), top);
        quad[2] = new Vertex(area.Max, uv.Max, top);
        quad[3] = new Vertex(new Vector2(area.Max.X, area.Min.Y), new Vector2(uv.Max.X, uv.Min.Y), bottom);
    }

    /// <summary>Adds what of a quad reaches no further than <paramref name="limit"/> along the axis.</summary>
    internal void AddCut(Texture? texture, Rect area, Rect uv, Color color, Vector2 axis, float limit)
    {
        int first = mVertices.Count;
        Add(texture, area, uv, color, color);
        Span<Vertex> kept = Polygon.Cut(mVertices.Items[first..], axis, limit, stackalloc Vertex[Polygon.MaxCorners]);
        mVertices.Truncate(first);
        Polygon.AddAsQuads(kept, mVertices);
    }

    internal ReadOnlySpan<Vertex> Run(int index, out Texture? texture)
    {
        (texture, int first) = mRuns[index];
        return mVertices.Items[first..(index + 1 < mRuns.Count ? mRuns[index + 1].First : mVertices.Count)];
    }

    internal void Clear()
    {
        mVertices.Clear();
        mRuns.Clear();
    }

    private void Use(Texture? texture)
    {
        if (mRuns.Count == 0 || mRuns[mRuns.Count - 1].Texture != texture)
            mRuns.Add((texture, mVertices.Count));
    }
}

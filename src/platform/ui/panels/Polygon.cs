namespace Grelvo.Platform.Ui;

/// <summary>Cuts convex polygons of vertices.</summary>
internal static class Polygon
{
    /// <summary>Room for a quad that is cut twice, even where rounding puts corners on both sides of a line.</summary>
    public const int MaxCorners = 16;

    public static (float Min, float Max) Extent(ReadOnlySpan<Vertex> polygon, Vector2 axis)
    {
        (float min, float max) = (float.MaxValue, float.MinValue);
        foreach (Vertex vertex in polygon)
        {
            float along = Vector2.Dot(vertex.Position, axis);
            (min, max) = (MathF.Min(min, along), MathF.Max(max, along));
        }

        return (min, max);
    }

    /// <summary>The part that reaches no further than <paramref name="limit"/> along the axis.</summary>
    public static Span<Vertex> Cut(ReadOnlySpan<Vertex> polygon, Vector2 axis, float limit, Span<Vertex> room)
    {
        int count = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            (Vertex from, Vertex to) = (polygon[i], polygon[(i + 1) % polygon.Length]);
            float fromBeyond = Vector2.Dot(from.Position, axis) - limit;
            float toBeyond = Vector2.Dot(to.Position, axis) - limit;
            if (fromBeyond <= 0)
                room[count++] = from;
            if (fromBeyond * toBeyond < 0)
                room[count++] = Lerp(from, to, fromBeyond / (fromBeyond - toBeyond));
        }

        return room[..count];
    }

    /// <summary>Adds a fan of quads; a triangle repeats its last corner.</summary>
    public static void AddAsQuads(ReadOnlySpan<Vertex> polygon, GrowingArray<Vertex> quads)
    {
        for (int i = 1; i + 1 < polygon.Length; i += 2)
        {
            ReadOnlySpan<Vertex> quad =
                [polygon[0], polygon[i], polygon[i + 1], polygon[Math.Min(i + 2, polygon.Length - 1)]];
            quad.CopyTo(quads.Append(4));
        }
    }

    private static Vertex Lerp(Vertex from, Vertex to, float t) => new(
        Vector2.Lerp(from.Position, to.Position, t),
        Vector2.Lerp(from.Uv, to.Uv, t),
        Color.Lerp(from.Color, to.Color, t));
}

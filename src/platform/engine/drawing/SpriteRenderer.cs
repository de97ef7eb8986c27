namespace Grelvo.Platform.Engine;

/// <summary>Draws one sprite.</summary>
public sealed class SpriteRenderer : Renderer, ISpriteHolder
{
    /// <summary>Without one nothing is drawn.</summary>
    [Authored]
    public Sprite? Sprite { get; set; }

    [Authored]
    public bool FlipX { get; set; }

    [Authored]
    public bool FlipY { get; set; }

    /// <summary>Stretches the sprite between its borders to this size. Zero for the sprite's own size.</summary>
    [Authored]
    public Vector2 Size { get; set; }

    private protected override void Draw(DrawList list)
    {
        if (Sprite is not { } sprite || !Begin(list, sprite))
            return;

        Rect uv = UvOf(sprite);
        // One frame of a sheet is that much smaller than the whole sprite.
        Vector2 ownSize = sprite.Size * (uv.Size / sprite.Uv.Size);
        Vector2 size = Size == Vector2.Zero ? ownSize : Size;
        Vector4 border = size == ownSize ? Vector4.Zero : sprite.Border / sprite.PixelsPerUnit;
        Vector2 corner = -sprite.Pivot * size;

        Span<Cut> columns = stackalloc Cut[4];
        Span<Cut> rows = stackalloc Cut[4];
        columns = Slice(columns, new Cut(corner.X, uv.X), new Cut(size.X, uv.Width), ownSize.X, border.X, border.Z);
        rows = Slice(rows, new Cut(corner.Y, uv.Y), new Cut(size.Y, uv.Height), ownSize.Y, border.Y, border.W);
        if (SharedMaterial is { } material && material.GetValue(Material.FillKey, 1) is var fill and < 1)
        {
            Crop(material.FillFrom is Side.Left or Side.Right ? columns : rows, Math.Max(0, fill),
                fromEnd: material.FillFrom is Side.Right or Side.Top);
        }
        AddGrid(list, columns, rows);
    }

    private void AddGrid(DrawList list, ReadOnlySpan<Cut> columns, ReadOnlySpan<Cut> rows)
    {
        Matrix4x4 toWorld = Transform.WorldMatrix;
        if (FlipX || FlipY)
            toWorld = Matrix4x4.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1, 1) * toWorld;

        for (int row = 1; row < rows.Length; row++)
        {
            for (int column = 1; column < columns.Length; column++)
            {
                (Cut left, Cut right, Cut bottom, Cut top) =
                    (columns[column - 1], columns[column], rows[row - 1], rows[row]);
                list.AddRect(new Rect(left.At, bottom.At, right.At - left.At, top.At - bottom.At),
                    new Rect(left.Uv, bottom.Uv, right.Uv - left.Uv, top.Uv - bottom.Uv), Color, toWorld);
            }
        }
    }

    /// <summary>The cuts along one axis: its two ends, with those of the borders between them.</summary>
    private static Span<Cut> Slice(Span<Cut> cuts, Cut start, Cut length, float ownLength, float before, float after)
    {
        var end = new Cut(start.At + length.At, start.Uv + length.Uv);
        cuts[0] = start;
        cuts[1] = cuts[3] = end;
        if (before + after <= 0)
            return cuts[..2];

        float squeeze = Math.Min(1, length.At / (before + after));
        cuts[1] = new Cut(start.At + before * squeeze, start.Uv + before / ownLength * length.Uv);
        cuts[2] = new Cut(end.At - after * squeeze, end.Uv - after / ownLength * length.Uv);
        return cuts;
    }

    /// <summary>Moves the cuts that lie beyond the filled share back to its edge.</summary>
    private static void Crop(Span<Cut> cuts, float fill, bool fromEnd)
    {
        if (fromEnd)
            cuts.Reverse();
        float edge = float.Lerp(cuts[0].At, cuts[^1].At, fill);
        for (int at = 1; at < cuts.Length; at++)
        {
            (Cut from, Cut to) = (cuts[at - 1], cuts[at]);
            if (to.At == from.At || (edge - from.At) / (to.At - from.At) is not (< 1 and var share))
                continue;
            cuts[at..].Fill(new Cut(edge, float.Lerp(from.Uv, to.Uv, share)));
            return;
        }
    }

    /// <summary>A place along one axis of the sprite, and the texture coordinate there.</summary>
    private readonly record struct Cut(float At, float Uv);
}

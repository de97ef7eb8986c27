/*
 * Turns a panel's widgets into world-space quads, faded and cut to shape on the way to the draw
 * list. The constructor gathers the clipping panels, then each Paint call takes a widget's mesh
 * run by run: placed in world space, cut by one clipper after another, and added if anything is
 * left. The quads in progress and the clippers are static, so constructing another painter
 * replaces the clippers that an earlier one would use.
 */
namespace Grelvo.Platform.Ui;

/// <summary>Takes the widgets of one panel through alpha and clipping into the frame's draw list.</summary>
internal readonly ref struct WidgetPainter
{
    private static readonly List<Panel> sClippers = [];
    private static GrowingArray<Vertex> sQuads = new();
    private static GrowingArray<Vertex> sSpare = new();

    private readonly DrawList mList;
    private readonly DrawOrder mOrder;
    private readonly float mAlpha;

    public WidgetPainter(DrawList list, Panel panel)
    {
        mList = list;
        mOrder = new DrawOrder(panel.SortingLayerId, panel.FinalSortingOrder, 0, Vector3.Zero, panel.InstanceId);
        mAlpha = panel.FinalAlpha;
        sClippers.Clear();
        // The panel itself counts too, so nested clipping regions intersect.
        for (Panel? above = panel; above is not null; above = above.Parent)
        {
            if (above.Clips)
                sClippers.Add(above);
        }
    }

    public void Paint(Widget widget, DrawCall call)
    {
        if (!Viewport.SeesDepth(widget.Transform.Position.Z))
            return;

        // Every widget is given the same position, so that the camera's sort axis cannot reorder a draw call.
        DrawOrder order = mOrder with { RenderQueue = call.RenderQueue };
        QuadMesh mesh = widget.PrepareMesh(out Matrix3x2 toWorld);
        for (int run = 0; run < mesh.RunCount; run++)
        {
            Place(mesh.Run(run, out Texture? texture), toWorld, mAlpha * widget.Alpha);
            foreach (Panel clipper in sClippers)
                Clip(clipper);
            // A run that was clipped away entirely never begins a draw call. The vertices are
            // already in world space, hence the identity matrix.
            if (sQuads.Count > 0 && mList.Begin(order, widget.Scenelet.Layer, texture, call.Mode))
                mList.AddQuads(sQuads.Items, Matrix4x4.Identity);
        }
    }

    private static void Place(ReadOnlySpan<Vertex> local, Matrix3x2 toWorld, float alpha)
    {
        sQuads.Clear();
        Span<Vertex> placed = sQuads.Append(local.Length);
        for (int i = 0; i < local.Length; i++)
        {
            (Vector2 position, Vector2 uv, Color color) = local[i];
            placed[i] = new Vertex(Vector2.Transform(position, toWorld), uv, color with { A = color.A * alpha });
        }
    }

    private static void Clip(Panel panel)
    {
        // A panel scaled to nothing has no inverse and no area, so nothing inside it can show.
        if (!Matrix3x2.Invert(panel.Transform.FlatWorldMatrix, out Matrix3x2 toPanel))
        {
            sQuads.Clear();
            return;
        }

        (Rect region, Vector2 soft) = (panel.ClipRegion, panel.SoftEdges);
        // The region's limits move into world space instead of the vertices into panel space. With
        // an unscaled panel at x = 100 and a region from -50, M31 is -100 and the limit becomes
        // 50.
        Clip(new Vector2(toPanel.M11, toPanel.M21), region.Min.X - toPanel.M31, region.Max.X - toPanel.M31, soft.X);
        Clip(new Vector2(toPanel.M12, toPanel.M22), region.Min.Y - toPanel.M32, region.Max.Y - toPanel.M32, soft.Y);
    }

    /// <summary>Keeps what lies between two values along an axis, fading out towards both.</summary>
    private static void Clip(Vector2 axis, float min, float max, float soft)
    {
        // Each fade gets at most half the region: 40 units with a softness of 30 fade over 20.
        // Clamp throws if max lies below min.
        soft = Math.Clamp(soft, 0, (max - min) / 2);

        // Where two fades meet, alpha is not linear over a triangle; narrow bands hide the crease.
        float third = soft / 3;
        ReadOnlySpan<float> bands = soft > 0
            ? [min, min + third, min + 2 * third, min + soft, max - soft, max - 2 * third, max - third, max]
            : [min, max];
        sSpare.Clear();
        for (int first = 0; first < sQuads.Count; first += 4)
        {
            Span<Vertex> quad = sQuads.Items.Slice(first, 4);
            (float from, float to) = Polygon.Extent(quad, axis);
            // Quads clear of both fades are copied uncut; those wholly outside are dropped.
            if (from >= min + soft && to <= max - soft)
                quad.CopyTo(sSpare.Append(4));
            else if (to > min && from < max)
                Split(quad, axis, bands, soft);
        }

        (sQuads, sSpare) = (sSpare, sQuads);
    }

    /// <summary>
    /// Cuts off one band after another, so that neighbours share their corners exactly and leave no seam.
    /// </summary>
    private static void Split(ReadOnlySpan<Vertex> quad, Vector2 axis, ReadOnlySpan<float> bands, float soft)
    {
        Span<Vertex> room = stackalloc Vertex[Polygon.MaxCorners];
        Span<Vertex> restRoom = stackalloc Vertex[Polygon.MaxCorners];
        // Negating both axis and limit keeps the far side: along >= 10 is the same as -along <=
        // -10.
        Span<Vertex> rest = Polygon.Cut(quad, -axis, -bands[0], restRoom);
        foreach (float edge in bands[1..])
        {
            Span<Vertex> part = Polygon.Cut(rest, axis, edge, room);
            if (soft > 0)
                Fade(part, axis, bands[0], bands[^1], soft);
            Polygon.AddAsQuads(part, sSpare);
            rest = Polygon.Cut(rest, -axis, -edge, room);
            // The next cut reads rest while writing to room, so rest must move out of room first.
            rest.CopyTo(restRoom);
            rest = restRoom[..rest.Length];
        }
    }

    private static void Fade(Span<Vertex> polygon, Vector2 axis, float min, float max, float soft)
    {
        foreach (ref Vertex vertex in polygon)
        {
            float along = Vector2.Dot(vertex.Position, axis);
            // From 0 to 100 with a softness of 30, a vertex at 15 keeps half its alpha. Fades of
            // both axes and of nested panels multiply.
            float share = Maths.Clamp01(MathF.Min(along - min, max - along) / soft);
            vertex.Color = vertex.Color with { A = vertex.Color.A * share };
        }
    }
}

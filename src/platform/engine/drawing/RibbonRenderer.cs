namespace Grelvo.Platform.Engine;

/// <summary>Draws a band along a run of points, with its picture stretched from the first to the last.</summary>
public abstract class RibbonRenderer : Renderer
{
    /// <summary>Without one the material's texture is drawn, or else plain colour.</summary>
    [Authored]
    public Sprite? Sprite { get; set; }

    /// <summary>In local units.</summary>
    [Authored]
    public float Width { get; set; } = 1;

    [Authored]
    public float WidthMultiplier { get; set; } = 1;

    /// <summary>Factors spread evenly from the start (a trail's head) to the end.</summary>
    [Authored]
    public float[] WidthAlong { get; set; } = [];

    /// <inheritdoc cref="WidthAlong"/>
    [Authored]
    public Color[] ColorAlong { get; set; } = [];

    /// <inheritdoc cref="WidthAlong"/>
    [Authored]
    public float[] AlphaAlong { get; set; } = [];

    /// <summary>Filled before <see cref="AddRibbon"/>: world points, and how far along each is.</summary>
    private protected static GrowingArray<(Vector2 Point, float Progress)> Spine { get; } = new();

    private protected void AddRibbon(DrawList list)
    {
        float halfWidth = Width * WidthMultiplier * WorldUnit / 2;
        if (Spine.Count < 2 || halfWidth <= 0 || !Begin(list, Sprite))
            return;

        Rect uv = UvOf(Sprite);
        (Vertex Left, Vertex Right) previous = Rung(0, halfWidth, uv);
        for (int at = 1; at < Spine.Count; at++)
        {
            (Vertex Left, Vertex Right) next = Rung(at, halfWidth, uv);
            list.AddQuads([previous.Right, previous.Left, next.Left, next.Right], Matrix4x4.Identity);
            previous = next;
        }
    }

    /// <summary>The band's two edges at one point of the spine.</summary>
    private (Vertex Left, Vertex Right) Rung(int at, float halfWidth, Rect uv)
    {
        (Vector2 point, float progress) = Spine[at];
        Vector2 chord = Spine[Math.Min(at + 1, Spine.Count - 1)].Point - Spine[Math.Max(at - 1, 0)].Point;
        Vector2 side = chord == Vector2.Zero ? default : Vector2.Normalize(new Vector2(-chord.Y, chord.X));
        side *= halfWidth * Ramp.At(WidthAlong, progress);

        Color color = Color * Ramp.At(ColorAlong, progress);
        color = color with { A = color.A * Ramp.At(AlphaAlong, progress) };
        float u = uv.X + uv.Width * progress;
        return (new Vertex(point + side, new Vector2(u, uv.Max.Y), color),
            new Vertex(point - side, new Vector2(u, uv.Y), color));
    }
}

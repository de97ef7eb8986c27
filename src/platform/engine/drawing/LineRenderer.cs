/*
 * Fills the shared Spine with world points and running lengths, turns the lengths into fractions,
 * then has AddRibbon draw it.
 */
namespace Grelvo.Platform.Engine;

/// <summary>Draws a band through given points.</summary>
public sealed class LineRenderer : RibbonRenderer
{
    [Authored]
    public List<Vector3> Points { get; set; } = [];

    /// <summary>Whether the points are in the world instead of local.</summary>
    [Authored]
    public bool WorldSpace { get; set; }

    private protected override void Draw(DrawList list)
    {
        Spine.Clear();
        float length = 0;
        foreach (Vector3 point in Points)
        {
            Vector2 world = (WorldSpace ? point : Transform.ToWorld(point)).AsVector2();
            if (Spine.Count > 0)
                length += Vector2.Distance(Spine[Spine.Count - 1].Point, world);
            Spine.Add((world, length));
        }
        // No points, a single point or coinciding points give length 0, which must not reach the
        // division below.
        if (length <= 0)
            return;

        // Running lengths 0, 3 and 4 become 0, 0.75 and 1.
        foreach (ref (Vector2 Point, float Progress) joint in Spine.Items)
            joint.Progress /= length;
        AddRibbon(list);
    }
}

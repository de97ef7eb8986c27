/*
 * Gathers bounds by union and tests them for overlap.
 */
namespace Grelvo.Platform.Engine;

/// <summary>The bounds of some geometry on the screen.</summary>
internal readonly record struct PixelBox(Vector2 Min, Vector2 Max)
{
    /// <summary>
    /// Inverted, so a union with it yields the other box and it overlaps nothing.
    /// </summary>
    public static PixelBox Empty => new(new Vector2(float.MaxValue), new Vector2(float.MinValue));

    public PixelBox Union(PixelBox other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    /// <summary>
    /// Boxes that only share an edge do not overlap.
    /// </summary>
    public bool Overlaps(PixelBox other) =>
        Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;
}

namespace Grelvo.Platform.Engine;

/// <summary>A half line from a point. Its direction has length 1, or 0 when it was given none.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Unit(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>The point that far along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    // Scaled by its largest part first, so that squaring the parts neither overflows nor vanishes.
    private static Vector3 Unit(Vector3 direction)
    {
        Vector3 size = Vector3.Abs(direction);
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return float.IsFinite(largest) && largest > 0 ? Vector3.Normalize(direction / largest) : direction;
    }
}

namespace Grelvo.Platform.Engine;

/// <summary>A half line from a point. Its direction has length 1, or 0 when it was given none.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction == Vector3.Zero ? direction : Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>The point that far along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

namespace Grelvo.Platform.Engine;

/// <summary>A 2D box that game code finds with a point test. The UI never sees it.</summary>
public sealed class FlatCollider : Collider
{
    private static readonly List<FlatCollider> sActive = [];

    /// <summary>Of the enabled, active boxes that cover a world point, the one whose centre is nearest.</summary>
    public static FlatCollider? At(Vector2 worldPoint) => HitAt(worldPoint)?.Collider as FlatCollider;

    /// <summary>The same test, with where it hit.</summary>
    public static Hit? HitAt(Vector2 worldPoint)
    {
        FlatCollider? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (FlatCollider collider in sActive)
        {
            float distance = Vector2.DistanceSquared(collider.WorldCenter.AsVector2(), worldPoint);
            if (distance < nearestDistance && collider.Covers(worldPoint))
                (nearest, nearestDistance) = (collider, distance);
        }

        return nearest is null
            ? null
            : new Hit(nearest, new Vector3(worldPoint, nearest.WorldCenter.Z), MathF.Sqrt(nearestDistance));
    }

    protected override void OnEnable() => sActive.Add(this);

    protected override void OnDisable() => sActive.Remove(this);
}

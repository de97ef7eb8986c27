namespace Grelvo.Scene;

/// <summary>Reads the marker objects from which layouts are measured.</summary>
public static class StickerMarkers
{
    /// <summary>Hides a marker, and answers where it is in a local space (null for the world).</summary>
    public static Vector3 Take(Transform? space, Scenelet marker)
    {
        marker.Active = false;
        if (space == null)
            return marker.Transform.Position;

        // The way through world space leaves errors that a floor or a ceiling would turn into a whole unit.
        return Vector3.Round(space.ToLocal(marker.Transform.Position) * 64f) / 64f;
    }

    /// <summary>The whole units that a signed distance between two markers covers.</summary>
    public static int Length(float span) => Math.Abs((int)MathF.Ceiling(span));
}

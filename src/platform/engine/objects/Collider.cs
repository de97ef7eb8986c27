namespace Grelvo.Platform.Engine;

/// <summary>A box, in the space of its scene object, that a point on the screen can hit.</summary>
public abstract class Collider : Behaviour
{
    [Authored] public Vector3 Center { get; set; }

    [Authored] public Vector3 Size { get; set; }

    public Vector3 WorldCenter => Transform.ToWorld(Center);

    /// <summary>Whether the box, as the camera sees it, covers a world point. A culled box covers nothing.</summary>
    public bool Covers(Vector2 worldPoint)
    {
        if (!Viewport.SeesDepth(Transform.Position.Z)
            || !Matrix3x2.Invert(Transform.FlatWorldMatrix, out Matrix3x2 toLocal))
            return false;

        Vector2 offset = Vector2.Transform(worldPoint, toLocal) - Center.AsVector2();
        return MathF.Abs(offset.X) <= Size.X / 2 && MathF.Abs(offset.Y) <= Size.Y / 2;
    }
}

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
        ref readonly Matrix4x4 world = ref Transform.WorldMatrix;
        var flat = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        if (!Viewport.SeesDepth(world.M43) || !Matrix3x2.Invert(flat, out Matrix3x2 toLocal))
            return false;

        Vector2 offset = Vector2.Transform(worldPoint, toLocal) - Center.AsVector2();
        return MathF.Abs(offset.X) <= Size.X / 2 && MathF.Abs(offset.Y) <= Size.Y / 2;
    }
}

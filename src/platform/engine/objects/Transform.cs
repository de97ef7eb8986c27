using System.Runtime.InteropServices;

namespace Grelvo.Platform.Engine;

/// <summary>The place of a scene object: its parent, its children, and its position, angles and scale.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> mChildren = [];
    private Vector3 mLocalPosition;
    private Vector3 mLocalAngles;
    private Vector3 mLocalScale = Vector3.One;
    private Matrix4x4 mWorldMatrix;

    // A stale transform has only stale descendants, so marking a subtree can stop at the first stale one.
    private bool mIsStale = true;

    internal Transform() { }

    public Transform? Parent { get; private set; }

    /// <summary>In order. Do not re-parent children while walking this; count down by index instead.</summary>
    public ReadOnlySpan<Transform> Children => CollectionsMarshal.AsSpan(mChildren);

    [Authored]
    public Vector3 LocalPosition
    {
        get => mLocalPosition;
        set => Change(ref mLocalPosition, value);
    }

    /// <summary>Degrees counter-clockwise, applied about z, then x, then y. Each reads back in [0, 360).</summary>
    [Authored]
    public Vector3 LocalAngles
    {
        get => mLocalAngles;
        set => Change(ref mLocalAngles, WrapAngles(value));
    }

    [Authored]
    public Vector3 LocalScale
    {
        get => mLocalScale;
        set => Change(ref mLocalScale, value);
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent?.ToLocal(value) ?? value;
    }

    /// <summary>The angles summed from the root down, which is exact as long as the parents turn about z.</summary>
    public Vector3 Angles
    {
        get => Parent is null ? mLocalAngles : WrapAngles(Parent.Angles + mLocalAngles);
        set => LocalAngles = Parent is null ? value : value - Parent.Angles;
    }

    /// <summary>The scales multiplied from the root down.</summary>
    public Vector3 WorldScale => Parent is null ? mLocalScale : Parent.WorldScale * mLocalScale;

    /// <summary>From local to world space.</summary>
    public ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return ref mWorldMatrix;
        }
    }

    /// <summary>From local to world space as the camera sees it, without depth.</summary>
    public Matrix3x2 FlatWorldMatrix => Flatten(WorldMatrix);

    /// <summary>The place among the parent's children; 0 for a root.</summary>
    public int SiblingIndex
    {
        get => Parent?.mChildren.IndexOf(this) ?? 0;
        set
        {
            if (Parent?.mChildren is not { } siblings)
                return;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    /// <summary>False while no widget has ever been enabled here or below, so that panels need not look.</summary>
    internal bool LeadsToWidget { get; private set; }

    private Quaternion LocalRotation => Quaternion.CreateFromYawPitchRoll(
        float.DegreesToRadians(mLocalAngles.Y),
        float.DegreesToRadians(mLocalAngles.X),
        float.DegreesToRadians(mLocalAngles.Z));

    private Matrix4x4 LocalMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(mLocalScale);
            if (mLocalAngles != Vector3.Zero)
                local *= Matrix4x4.CreateFromQuaternion(LocalRotation);
            local.Translation = mLocalPosition;
            return local;
        }
    }

    /// <summary>
    /// Becomes the last child of <paramref name="parent"/>, keeping the world or the local placement. An object
    /// whose destruction has begun stays where it is.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld)
    {
        parent = parent.OrNull();
        if (parent == Parent || Scenelet.IsDying)
            return;
        if (parent is not null && parent.IsWithin(this))
            throw new InvalidOperationException($"\"{Name}\" cannot become a child of itself or of its own child.");

        if (keepWorld)
        {
            (Vector3 position, Vector3 angles, Vector3 scale) = (Position, Angles, WorldScale);
            LocalPosition = parent?.ToLocal(position) ?? position;
            LocalAngles = parent is null ? angles : angles - parent.Angles;
            LocalScale = parent is null ? scale : Unscale(scale, parent.WorldScale);
        }

        Transform? oldParent = Parent;
        LeaveParent();
        Parent = parent;
        parent?.mChildren.Add(this);
        if (LeadsToWidget)
            parent?.MarkWayToWidget();
        MarkStale();
        Scenelet.FollowParentChange(oldParent);
    }

    /// <summary>True for <paramref name="ancestor"/> itself and for everything below it.</summary>
    public bool IsWithin(Transform ancestor) => this == ancestor || (Parent?.IsWithin(ancestor) ?? false);

    /// <summary>
    /// The descendant, active or not, at a path of names joined by "/". An empty path gives this one.
    /// </summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty)
            return this;

        int slash = path.IndexOf('/');
        ReadOnlySpan<char> name = slash < 0 ? path : path[..slash];
        ReadOnlySpan<char> rest = slash < 0 ? [] : path[(slash + 1)..];
        foreach (Transform child in Children)
        {
            if (name.SequenceEqual(child.Name) && child.Find(rest) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>A component of the descendant at a "/" path; null when either is missing.</summary>
    public T? Find<T>(ReadOnlySpan<char> path) where T : class => Find(path)?.Scenelet.Get<T>();

    public Vector3 ToWorld(Vector3 localPoint) => Vector3.Transform(localPoint, WorldMatrix);

    /// <summary>An axis whose scale is 0 is taken as unscaled, so the result is always finite.</summary>
    public Vector3 ToLocal(Vector3 worldPoint)
    {
        Vector3 point = (Parent?.ToLocal(worldPoint) ?? worldPoint) - mLocalPosition;
        if (mLocalAngles != Vector3.Zero)
            point = Vector3.Transform(point, Quaternion.Conjugate(LocalRotation));
        return Unscale(point, mLocalScale);
    }

    /// <summary>A way through world space as a way through local space.</summary>
    public Vector3 DisplacementToLocal(Vector3 worldDisplacement)
    {
        Vector3 way = Parent?.DisplacementToLocal(worldDisplacement) ?? worldDisplacement;
        if (mLocalAngles != Vector3.Zero)
            way = Vector3.Transform(way, Quaternion.Conjugate(LocalRotation));
        return Unscale(way, mLocalScale);
    }

    /// <summary>
    /// From local space to that of <paramref name="frame"/>, or to world space for null; without depth.
    /// </summary>
    public Matrix3x2 FlatMatrixTo(Transform? frame)
    {
        if (frame is null)
            return FlatWorldMatrix;
        if (!IsWithin(frame))
            return Matrix3x2.Invert(frame.FlatWorldMatrix, out Matrix3x2 toFrame) ? FlatWorldMatrix * toFrame : default;

        // Not by way of world space, whose rounding would turn whole numbers into fractions.
        Matrix4x4 matrix = Matrix4x4.Identity;
        for (Transform step = this; step != frame; step = step.Parent!)
            matrix *= step.LocalMatrix;
        return Flatten(matrix);
    }

    internal void MarkWayToWidget()
    {
        for (Transform? step = this; step is { LeadsToWidget: false }; step = step.Parent)
            step.LeadsToWidget = true;
    }

    internal void LeaveParent()
    {
        Parent?.mChildren.Remove(this);
        Parent = null;
    }

    private protected override void TearDown() => Scenelet.DestroyNow();

    private void Change(ref Vector3 field, Vector3 value)
    {
        if (field == value)
            return;
        field = value;
        MarkStale();
    }

    private void MarkStale()
    {
        if (mIsStale)
            return;
        mIsStale = true;
        foreach (Transform child in Children)
            child.MarkStale();
    }

    private void Refresh()
    {
        if (!mIsStale)
            return;

        mWorldMatrix = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
        mIsStale = false;
    }

    private static Matrix3x2 Flatten(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private static Vector3 WrapAngles(Vector3 angles) =>
        new(Maths.WrapAngle(angles.X), Maths.WrapAngle(angles.Y), Maths.WrapAngle(angles.Z));

    private static Vector3 Unscale(Vector3 value, Vector3 scale) =>
        value / Vector3.ConditionalSelect(Vector3.Equals(scale, Vector3.Zero), Vector3.One, scale);
}

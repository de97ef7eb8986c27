/*
 * Starts the tweens of a Transform's position, angles and scale. Each method passes its goal to a
 * shared static TweenProperty, which takes a Motion from TweenRunner and aims it at the transform;
 * the Tween returned is a handle to that motion, on which further settings are chained. Plain
 * moves and scales go through To, while turns, punches and paths call Start themselves, because To
 * offers no choice of MotionKind. The properties hold no transform, only how to read and write
 * one, so one set serves every transform.
 */
namespace Grelvo.Platform.Tweens;

/// <summary>Tweens of a transform, which is their target. Those not named local work in world space.</summary>
public static class TransformTweens
{
    private static readonly TweenProperty<Transform> sPosition = new(t => t.Position, (t, to) => t.Position = to);
    private static readonly TweenProperty<Transform> sLocalPosition =
        new(t => t.LocalPosition, (t, to) => t.LocalPosition = to);
    /// <summary>
    /// Scale is read and written as LocalScale, so the scale tweens are relative to the parent.
    /// </summary>
    private static readonly TweenProperty<Transform> sScale = new(t => t.LocalScale, (t, to) => t.LocalScale = to);
    private static readonly TweenProperty<Transform> sAngles = new(t => t.Angles, (t, to) => t.Angles = to);
    private static readonly TweenProperty<Transform> sLocalAngles =
        new(t => t.LocalAngles, (t, to) => t.LocalAngles = to);
    /// <summary>
    /// A property of one number carries it in the X of the Vector4, for the Y axis too. Each write
    /// reads the whole vector again and replaces one number, so tweens of X and of Y can run side
    /// by side, while a TweenMove at the same time writes both.
    /// </summary>
    private static readonly TweenProperty<Transform> sX =
        new(t => t.Position.X, (t, to) => t.Position = t.Position with { X = to });
    private static readonly TweenProperty<Transform> sY =
        new(t => t.Position.Y, (t, to) => t.Position = t.Position with { Y = to });
    private static readonly TweenProperty<Transform> sLocalX =
        new(t => t.LocalPosition.X, (t, to) => t.LocalPosition = t.LocalPosition with { X = to });
    private static readonly TweenProperty<Transform> sLocalY =
        new(t => t.LocalPosition.Y, (t, to) => t.LocalPosition = t.LocalPosition with { Y = to });
    private static readonly TweenProperty<Transform> sScaleX =
        new(t => t.LocalScale.X, (t, to) => t.LocalScale = t.LocalScale with { X = to });
    private static readonly TweenProperty<Transform> sScaleY =
        new(t => t.LocalScale.Y, (t, to) => t.LocalScale = t.LocalScale with { Y = to });

    public static Tween TweenMove(this Transform transform, Vector3 to, float seconds) =>
        sPosition.To(transform, to, seconds);

    public static Tween TweenMoveX(this Transform transform, float to, float seconds) =>
        sX.To(transform, to, seconds);

    public static Tween TweenMoveY(this Transform transform, float to, float seconds) =>
        sY.To(transform, to, seconds);

    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float seconds) =>
        sLocalPosition.To(transform, to, seconds);

    public static Tween TweenLocalMoveX(this Transform transform, float to, float seconds) =>
        sLocalX.To(transform, to, seconds);

    public static Tween TweenLocalMoveY(this Transform transform, float to, float seconds) =>
        sLocalY.To(transform, to, seconds);

    public static Tween TweenScale(this Transform transform, Vector3 to, float seconds) =>
        sScale.To(transform, to, seconds);

    public static Tween TweenScaleX(this Transform transform, float to, float seconds) =>
        sScaleX.To(transform, to, seconds);

    public static Tween TweenScaleY(this Transform transform, float to, float seconds) =>
        sScaleY.To(transform, to, seconds);

    /// <summary>Scales all three axes to one size.</summary>
    public static Tween TweenScale(this Transform transform, float to, float seconds) =>
        transform.TweenScale(new Vector3(to), seconds);

    /// <summary>
    /// The mode decides what the angles mean: standing at 350 and given 10, Shortest goes on by 20,
    /// Beyond360 goes back by 340 and Added turns by 10.
    /// </summary>
    public static Tween TweenRotate(
        this Transform transform, Vector3 angles, float seconds, RotateMode mode = RotateMode.Shortest) =>
        new(sAngles.Start(transform, new Vector4(angles, 0), seconds, KindOf(mode)));

    public static Tween TweenLocalRotate(
        this Transform transform, Vector3 angles, float seconds, RotateMode mode = RotateMode.Shortest) =>
        new(sLocalAngles.Start(transform, new Vector4(angles, 0), seconds, KindOf(mode)));

    /// <summary>Knocks the local position out by an offset and lets it come back more slowly.</summary>
    public static Tween TweenPunch(this Transform transform, Vector3 offset, float seconds) =>
        new(sLocalPosition.Start(transform, new Vector4(offset, 0), seconds, MotionKind.Punch));

    /// <summary>Moves from where it stands through the points, which are copied.</summary>
    public static Tween TweenPath(
        this Transform transform, ReadOnlySpan<Vector3> points, float seconds, PathKind kind = PathKind.Linear)
    {
        // Start requires an end value, but the points describe the way, so zero is passed. They
        // can be set after Start because the tween first plays at the next update.
        Motion motion = sPosition.Start(transform, Vector4.Zero, seconds, MotionKind.Path);
        motion.Path.Set(points, kind);
        return new Tween(motion);
    }

    /// <summary>
    /// Shortest takes the default arm, as does a value outside the enum, so a new mode needs an arm
    /// of its own here.
    /// </summary>
    private static MotionKind KindOf(RotateMode mode) => mode switch
    {
        RotateMode.Beyond360 => MotionKind.TurnBeyond360,
        RotateMode.Added => MotionKind.Added,
        _ => MotionKind.ShortestTurn,
    };
}

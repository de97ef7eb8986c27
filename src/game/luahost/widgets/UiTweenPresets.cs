using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>Ready-made tweens for panels, widgets, sprites and scene objects.</summary>
public static class UiTweenPresets
{
    private const float PopSeconds = 0.2f;
    private const float PopReturnTime = 0.3f;
    private const float SwingSeconds = 0.2f;
    private const float WagSeconds = 0.06f;

    private static readonly float[] sSwingAngles = [5, -5, 5, -5, 5, -5, 5, -5, 0, -5, 0];

    // Dying away, and upright at the end.
    private static readonly float[] sWagAngles = [8, -8, 6, -6, 3, 0];

    private static readonly (float At, float Height, float Seconds)[] sHops =
        [(0, 0.19f, 0.2f), (0.2f, 0, 0.2f), (0.6f, 0.19f, 0.2f), (0.8f, 0, 0.2f), (1, 0.09f, 0.1f), (1.1f, 0, 0.1f)];

    /// <summary>Replaces the panel's tweens by a fade whose id is the panel.</summary>
    public static Tween DoFade(Panel panel, float endAlpha, float duration)
    {
        Tween.KillAll(panel);
        return panel.TweenFade(endAlpha, duration).WithId(panel);
    }

    /// <summary>Replaces the widget's tweens by a fade whose id is the widget.</summary>
    public static Tween DoFade(Widget widget, float endAlpha, float duration)
    {
        Tween.KillAll(widget);
        return widget.TweenFade(endAlpha, duration).WithId(widget);
    }

    /// <summary>Completes the widget's tweens, then changes its colour.</summary>
    public static Tween DoColor(Widget widget, Color endColor, float duration)
    {
        Tween.CompleteAll(widget);
        return widget.TweenColor(endColor, duration).WithId(widget);
    }

    /// <summary>Replaces the renderer's tweens by a delayed change of colour.</summary>
    public static Tween DoColorFade(SpriteRenderer renderer, Color endColor, float duration, float delay)
    {
        Tween.KillAll(renderer);
        return renderer.TweenColor(endColor, duration).WithDelay(delay).WithId(renderer);
    }

    /// <summary>Completes the tweens of the object's transform, then knocks it out of place and back.</summary>
    public static Tween DoSpritePunch(Scenelet target, Vector3 punch, float duration)
    {
        Tween.CompleteAll(target.Transform);
        return target.Transform.TweenPunch(punch, duration);
    }

    /// <summary>Swells the object by a factor, holds it for a moment and brings it back.</summary>
    public static void DoPopScale(Scenelet target, float factor)
    {
        string id = IdOf(target);
        Tween.CompleteAll(id);
        Vector3 resting = target.Transform.LocalScale;
        Sequence.Create(id)
            .Insert(0, target.Transform.TweenScale(resting * factor, PopSeconds))
            .Insert(PopReturnTime, target.Transform.TweenScale(resting, PopSeconds));
    }

    /// <summary>Swings the object to and fro until its tweens are killed.</summary>
    public static void DoShakeRoundZAxis(Scenelet target) =>
        Swing(target, sSwingAngles, SwingSeconds).WithLoops(Tween.Endless);

    /// <summary>
    /// Wags the object once where it stands and leaves it upright, as a button does that says no. It moves nothing, so
    /// it suits an object anywhere, and one that its parent lays out anew meanwhile.
    /// </summary>
    public static void DoShakeOnce(Scenelet target) => Swing(target, sWagAngles, WagSeconds);

    /// <summary>The swing with hops, for an object that rests at its parent's origin.</summary>
    public static void DoShakePunch(Scenelet target)
    {
        Sequence shake = Swing(target, sSwingAngles, SwingSeconds);
        foreach ((float at, float height, float seconds) in sHops)
            shake.Insert(at, target.Transform.TweenLocalMove(new Vector3(0, height, 0), seconds));
        shake.WithLoops(Tween.Endless);
    }

    private static string IdOf(Scenelet target) => StringIdForTweenerComponent.CheckArg(target).StringIdForTweener;

    /// <summary>Kills the object's tweens first, leaving it turned as it was, and starts from there.</summary>
    private static Sequence Swing(Scenelet target, float[] angles, float stepSeconds)
    {
        string id = IdOf(target);
        Tween.KillAll(id);

        // The target ends the endless loop when the object is destroyed.
        Sequence swing = Sequence.Create(id).WithTarget(target);
        foreach (float angle in angles)
            swing.Append(target.Transform.TweenLocalRotate(new Vector3(0, 0, angle), stepSeconds));
        return swing;
    }
}

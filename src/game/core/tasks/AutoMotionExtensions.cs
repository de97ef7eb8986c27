using Grelvo.Platform.Tweens;

namespace Grelvo.Core;

/// <summary>
/// Motions as routines; nothing moves until one is run. Flights go by unscaled time, the fade and the shake by game
/// time. Each ends quietly when its target is destroyed.
/// </summary>
public static class AutoMotionExtensions
{
    public static IEnumerator MoveToGlobal(this Transform source, Vector3 endPosition, float duration, Ease easeType) =>
        CoTween(source, () => source.TweenMove(endPosition, duration), easeType);

    /// <summary>Moves to a local position.</summary>
    public static IEnumerator MoveTo(
        this Transform source, Vector3 endValue, float duration, Ease easeType = Ease.Linear) =>
        CoTween(source, () => source.TweenLocalMove(endValue, duration), easeType);

    public static IEnumerator ScaleTo(this Transform source, Vector3 endScale, float duration, Ease easeType) =>
        CoTween(source, () => source.TweenScale(endScale, duration), easeType);

    public static IEnumerator FadeTo(
        this SpriteRenderer source, float alpha0, float endAlpha, float duration, Curve easeFunction)
    {
        Color color = source.Color;
        for (float time = 0f; time < duration && source.IsAlive();)
        {
            time = MathF.Min(time + Clock.Delta, duration);
            source.Color = color with { A = float.Lerp(alpha0, endAlpha, easeFunction.At(time / duration)) };
            yield return null;
        }
        source.OrNull()?.Color = color with { A = endAlpha };
    }

    /// <summary>Flies along a quadratic Bezier curve in world space.</summary>
    public static IEnumerator CurveToGlobal(
        this Transform source, Vector3 Point0, Vector3 endPosition, float duration, Curve easeFunction) =>
        CoFly(source, endPosition, duration, easeFunction, angleDiff: null,
            (start, a, b) => b * b * start + 2 * b * a * Point0 + a * a * endPosition);

    /// <summary>Flies along a cubic Bezier curve in world space.</summary>
    /// <inheritdoc cref="Circle2DToGlobal"/>
    public static IEnumerator Bezier4Global(
        this Transform source, Vector3 p1, Vector3 p2, Vector3 p3, float duration, Curve easeFunction,
        bool anglePath = false, float angleDiff = 0f) =>
        CoFly(source, p3, duration, easeFunction, anglePath ? angleDiff : null,
            (start, a, b) => b * b * b * start + 3 * b * b * a * p1 + 3 * b * a * a * p2 + a * a * a * p3);

    /// <summary>Flies once round a circle above the start: counter-clockwise for sign 1, clockwise for -1.</summary>
    /// <param name="anglePath">Turns the target's x axis along the flight, and by the angle difference beyond.</param>
    public static IEnumerator Circle2DToGlobal(
        this Transform source, float radius, float duration, float sign, Curve easeFunction,
        bool anglePath, float angleDiff) =>
        CoFly(source, end: null, duration, easeFunction, anglePath ? angleDiff : null, (start, a, _) =>
        {
            float angle = a * 360f + 90f;
            return start + radius * new Vector3(-FPMath.Cos(angle) * sign, 1f - FPMath.Sin(angle), 0f);
        });

    /// <summary>Jitters the local position by up to the amount on each axis, then restores it.</summary>
    public static IEnumerator Shake(this Transform source, Vector3 amount, float duration)
    {
        Vector3 rest = source.LocalPosition;
        for (float left = duration; left > 0f && source.IsAlive();)
        {
            left -= Clock.Delta;
            source.LocalPosition = rest + new Vector3(Jitter(amount.X), Jitter(amount.Y), Jitter(amount.Z));
            yield return null;
        }
        source.OrNull()?.LocalPosition = rest;
    }

    /// <inheritdoc cref="Shake(Transform, Vector3, float)"/>
    public static IEnumerator Shake(this Transform source, float amount, float duration) =>
        source.Shake(new Vector3(amount), duration);

    private static float Jitter(float amount) => Rng.Range(-amount, amount);

    private static IEnumerator CoTween(Transform source, Func<Tween> makeTween, Ease ease)
    {
        if (!source.IsAlive())
            yield break;
        Tween.CompleteAll(source);
        yield return makeTween().WithEase(ease);
    }

    // Without an end the flight returns to its start; without an angle difference the target does not turn.
    private static IEnumerator CoFly(
        Transform source, Vector3? end, float duration, Curve ease, float? angleDiff, FlightPath path)
    {
        Vector3 start = source.Position;
        for (float time = 0f; time < duration && source.IsAlive();)
        {
            time = MathF.Min(time + Clock.UnscaledDelta, duration);
            float progress = ease.At(time / duration);
            Vector3 position = path(start, progress, 1f - progress);
            Vector3 step = position - source.Position;
            source.Position = position;
            if (angleDiff is { } turn)
                source.Angles = new Vector3(0f, 0f, MathF.Atan2(step.Y, step.X) * FPMath.DegreesPerRadian + turn);
            yield return null;
        }
        source.OrNull()?.Position = end ?? start;
    }

    private delegate Vector3 FlightPath(Vector3 start, float progress, float remainder);
}

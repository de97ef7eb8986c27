/*
 * Makes alpha and colour tweenable by pairing, for each, a reader with a writer, which the two
 * extension methods hand a target value and a duration.
 */
namespace Grelvo.Platform.Tweens;

/// <summary>Tweens of the colour or alpha of a renderer, widget or panel, which is their target.</summary>
public static class ColorTweens
{
    private static readonly TweenProperty<IFaded> sAlpha = new(
        static subject => subject.Alpha, static (subject, alpha) => subject.Alpha = alpha);

    /// <summary>
    /// Red, green, blue and alpha travel as X, Y, Z and W, the order that ToVector sets.
    /// </summary>
    private static readonly TweenProperty<ITinted> sColor = new(
        static subject => ToVector(subject.Color),
        static (subject, color) => subject.Color = new Color(color.X, color.Y, color.Z, color.W));

    public static Tween TweenFade(this IFaded subject, float to, float seconds) => sAlpha.To(subject, to, seconds);

    public static Tween TweenColor(this ITinted subject, Color to, float seconds) =>
        sColor.To(subject, ToVector(to), seconds);

    private static Vector4 ToVector(Color color) => new(color.R, color.G, color.B, color.A);
}

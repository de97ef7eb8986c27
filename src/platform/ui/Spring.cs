namespace Grelvo.Platform.Ui;

/// <summary>Easing towards a goal in whole milliseconds, so that it feels the same at any frame rate.</summary>
public static class Spring
{
    private const float PerMillisecond = 0.001f;

    /// <summary>Velocities are given per sixtieth of a second.</summary>
    private const float FramesPerMillisecond = 0.06f;

    /// <summary>Each millisecond moves <paramref name="strength"/> thousandths of the way that remains.</summary>
    public static float Towards(float from, float to, float strength, float seconds) =>
        float.Lerp(from, to, Fraction(strength, seconds));

    /// <inheritdoc cref="Towards(float, float, float, float)"/>
    public static Vector3 Towards(Vector3 from, Vector3 to, float strength, float seconds) =>
        Vector3.Lerp(from, to, Fraction(strength, seconds));

    /// <summary>Slows <paramref name="velocity"/> and returns the distance it covered meanwhile.</summary>
    public static Vector3 Damp(ref Vector3 velocity, float strength, float seconds)
    {
        float kept = Remaining(strength, seconds);
        Vector3 distance = velocity * ((kept - 1) / MathF.Log(1 - strength * PerMillisecond) * FramesPerMillisecond);
        velocity *= kept;
        return distance;
    }

    private static float Fraction(float strength, float seconds) => Math.Clamp(1 - Remaining(strength, seconds), 0, 1);

    private static float Remaining(float strength, float seconds) =>
        MathF.Pow(1 - strength * PerMillisecond, MathF.Round(MathF.Min(seconds, 1) / PerMillisecond));
}

namespace Grelvo.Core;

/// <summary>
/// Trigonometry in degrees and decimal truncation, all in single precision, on which the results depend.
/// </summary>
public static class FPMath
{
    public const float DegreesPerRadian = 57.29578f;

    public static float Sin(float degrees) => MathF.Sin(degrees * MathF.PI / 180f);

    public static float Cos(float degrees) => MathF.Cos(degrees * MathF.PI / 180f);

    /// <summary>The compass angle of a direction: 0 along +y, 90 along +x, cut to two decimals.</summary>
    public static float GetAngle(float x, float y) =>
        GetFloat2((90f - MathF.Atan2(y, x) * DegreesPerRadian + 360f) % 360f);

    public static float GetAngle(Vector2 direction) => GetAngle(direction.X, direction.Y);

    /// <summary>The compass angle in the horizontal plane.</summary>
    public static float GetAngle(Vector3 direction) => GetAngle(direction.X, direction.Z);

    /// <summary>The horizontal direction of a compass angle, which here is in radians.</summary>
    public static Vector3 GetDirection(float radians) => new(MathF.Sin(radians), 0f, MathF.Cos(radians));

    public static float GetFloat1(float value) => Truncate(value, 10f);

    public static float GetFloat2(float value) => Truncate(value, 100f);

    public static float GetFloat3(float value) => Truncate(value, 1000f);

    /// <summary>Cuts toward zero to a whole number of parts of 1.</summary>
    internal static float Truncate(float value, float parts) => MathF.Truncate(value * parts) / parts;
}

namespace Grelvo.Platform.Engine;

/// <summary>The few pieces of arithmetic that the .NET libraries lack.</summary>
public static class Maths
{
    public static float Clamp01(float value) => Math.Clamp(value, 0, 1);

    /// <summary>How far a value lies between two others, within 0 to 1.</summary>
    public static float Progress(float from, float to, float value) =>
        from == to ? 0 : Clamp01((value - from) / (to - from));

    /// <summary>To the nearest integer, halves to the even one.</summary>
    public static int Round(float value) => (int)MathF.Round(value);

    /// <summary>Adds 1 to an odd number.</summary>
    public static int RaiseToEven(int value) => value + (value & 1);

    /// <summary>The remainder in [0, length), also of a negative value.</summary>
    public static int Wrap(int value, int length) => (value % length + length) % length;

    /// <inheritdoc cref="Wrap(int, int)"/>
    public static float Wrap(float value, float length)
    {
        float rest = value % length;
        if (rest < 0)
            rest += length;
        return rest < length ? rest : 0;
    }

    public static float WrapAngle(float degrees) => Wrap(degrees, 360f);

    /// <summary>The shortest turn between two angles, in (-180, 180].</summary>
    public static float Turn(float fromDegrees, float toDegrees)
    {
        float turn = WrapAngle(toDegrees - fromDegrees);
        return turn > 180 ? turn - 360 : turn;
    }
}

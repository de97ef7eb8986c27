namespace Grelvo.Platform.Engine;

/// <summary>The engine's seedable random source. Main thread only.</summary>
public static class Rng
{
    private const int FloatSteps = 1 << 24;

    private static Random sRandom = new();

    /// <summary>From 0 to 1, both included.</summary>
    public static float Value => sRandom.Next(FloatSteps + 1) / (float)FloatSteps;

    public static void Seed(int seed) => sRandom = new Random(seed);

    /// <summary>In [min, max); <paramref name="min"/> when that is empty.</summary>
    public static int Range(int min, int max) => min < max ? sRandom.Next(min, max) : min;

    /// <summary>Both bounds are included.</summary>
    public static float Range(float min, float max) => float.Lerp(min, max, Value);
}

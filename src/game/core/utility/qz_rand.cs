namespace Grelvo.Core;

/// <summary>A linear congruential generator that gives the same sequence at every launch.</summary>
public static class qz_rand
{
    private const int Steps = 32768;
    private const uint SecondModulus = 233280;

    private static uint g_next = 1;

    public static uint g_seed => g_next;

    public static void g_srand(uint seed) => g_next = seed;

    /// <param name="max">The size of the range, not its end; 0 leaves all 15 bits.</param>
    public static int g_rand(int min, int max)
    {
        g_next = g_next * 1103515245 + 12345;
        int value = (int)(g_next >> 16) % Steps;
        return min + (max == 0 ? value : value % max);
    }

    /// <param name="max">The size of the range, not its end.</param>
    public static float g_rand(float min, float max) =>
        g_rand((int)MathF.Ceiling(min * Steps / max), Steps) * max / Steps;

    /// <summary>In [min, max), by a second recurrence on the same state.</summary>
    public static int g_rand2(int min, int max)
    {
        g_next = (g_next * 9301 + 49297) % SecondModulus;
        return (int)((max - min) * ((float)g_next / SecondModulus) + min);
    }

    /// <summary>A draw from 1 to 10000, and the same as a fraction of 10000.</summary>
    public static float g_rand_10kf(out int rst0)
    {
        rst0 = g_rand(1, 10000);
        return rst0 / 10000f;
    }

    /// <summary>In [-range, range).</summary>
    public static float g_float_range(float range) => (g_rand(0, Steps) - Steps / 2) * range / (Steps / 2);

    /// <summary>In [0, range).</summary>
    public static float g_float0(float range) => g_rand(0, Steps) * range / Steps;
}

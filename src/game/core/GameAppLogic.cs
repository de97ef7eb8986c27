namespace Grelvo.Core;

/// <summary>Small shared utilities: random numbers, unique ids, the render resolution and the pause counter.</summary>
public static class GameAppLogic
{
    private const int ReferenceWidth = 1080;

    private static int mBeforeWidth;
    private static int mIsPause;

    static GameAppLogic() => Reset();

    /// <summary>The screen's size in pixels before any resolution was applied.</summary>
    public static int ScreenWidth { get; private set; }

    /// <inheritdoc cref="ScreenWidth"/>
    public static int ScreenHeight { get; private set; }

    /// <summary>A generator apart from the engine's.</summary>
    public static Random AppRandomSeed { get; set; } = new();

    public static bool Paused => mIsPause > 0;

    /// <summary>In [min, max).</summary>
    public static int Random(int min, int max) => Rng.Range(min, max);

    /// <summary>In [min, max].</summary>
    public static float Random(float min, float max) => Rng.Range(min, max);

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public static string GenerateUniqueID() => Guid.NewGuid().ToString("N");

    public static void ResetResolution() => SetResolution(ReferenceWidth);

    /// <summary>
    /// Applies this width at the screen's shape; false when the screen is smaller and keeps its own size.
    /// </summary>
    public static bool SetResolution(int width)
    {
        int height = (int)MathF.Ceiling((float)width * ScreenHeight / ScreenWidth);
        bool fits = ScreenWidth >= width && ScreenHeight >= height;
        SetResolution(fits ? width : ScreenWidth, fits ? height : ScreenHeight);
        return fits;
    }

    public static void SetResolution(int width, int height)
    {
        if (width == mBeforeWidth)
            return;
        mBeforeWidth = width;
        FWDebugUtil.Log($"SetResolution w {width} h {height}");
        Viewport.FullScreenSize = (width, height);
    }

    /// <summary>Pauses count: game time stands still until each has been taken back.</summary>
    public static void SetPause(bool pause)
    {
        mIsPause += pause ? 1 : -1;
        Clock.TimeScale = Paused ? 0f : 1f;
    }

    public static void ShuffleSharedList<T>(SharedList<T> list)
    {
        for (int last = list.size - 1; last > 0; last--)
        {
            int picked = AppRandomSeed.Next(last + 1);
            (list.buffer[picked], list.buffer[last]) = (list.buffer[last], list.buffer[picked]);
        }
    }

    /// <summary>The values of a new run.</summary>
    internal static void Reset()
    {
        (ScreenWidth, ScreenHeight) = (Viewport.Width, Viewport.Height);
        mBeforeWidth = mIsPause = 0;
    }
}

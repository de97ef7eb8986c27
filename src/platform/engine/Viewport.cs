namespace Grelvo.Platform.Engine;

/// <summary>
/// The part of the window that the game draws in, which is all it knows of the screen, and the one camera that looks
/// at it: orthographic, at the origin, with y from -1 to 1. Pixels count from the bottom left.
/// </summary>
public static class Viewport
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;

    /// <summary>The clip planes lie this far before and behind the camera, in world units.</summary>
    public const float DepthRange = 10;

    public static event Action? Resized;

    public static int Width { get; private set; } = DesignWidth;

    public static int Height { get; private set; } = DesignHeight;

    /// <summary>
    /// The resolution that the game would like on a full screen. A window keeps its own, to stay sharp.
    /// </summary>
    public static (int Width, int Height) FullScreenSize { get; set; }

    public static Vector2 Size => new(Width, Height);

    public static Rect SafeArea => new(0, 0, Width, Height);

    public static float PixelsPerWorldUnit => Height / 2f;

    public static void Resize(int width, int height)
    {
        if (width < 1 || height < 1 || (width == Width && height == Height))
            return;
        (Width, Height) = (width, height);
        Resized?.Invoke();
    }

    public static Vector2 ToWorld(Vector2 pixel) => (pixel - Size / 2) / PixelsPerWorldUnit;

    public static Vector2 ToPixel(Vector2 worldPoint) => worldPoint * PixelsPerWorldUnit + Size / 2;

    /// <summary>False for what lies beyond the clip planes, which is neither drawn nor hit.</summary>
    public static bool SeesDepth(float worldZ) => MathF.Abs(worldZ) <= DepthRange;
}

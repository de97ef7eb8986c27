namespace Grelvo.Desktop;

/// <summary>Fits the game's picture into a window of any shape.</summary>
internal static class Letterbox
{
    private const double Aspect = (double)Viewport.DesignWidth / Viewport.DesignHeight;

    /// <summary>The largest centred rectangle of the design's shape.</summary>
    public static PixelRect Fit(int width, int height)
    {
        int fitWidth = Math.Max(1, Math.Min(width, (int)Math.Round(height * Aspect)));
        int fitHeight = Math.Max(1, fitWidth < width ? height : Math.Min(height, (int)Math.Round(width / Aspect)));
        return new PixelRect((width - fitWidth) / 2, (height - fitHeight) / 2, fitWidth, fitHeight);
    }

    /// <summary>From the window's pixels, counted from its top left, to the viewport's.</summary>
    public static Vector2 ToViewport(PixelRect picture, Vector2 pixel) =>
        new(pixel.X - picture.X, picture.Bottom - pixel.Y);
}

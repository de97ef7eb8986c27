using SkiaSharp;
using Svg.Skia;

namespace Grelvo.Content;

/// <summary>Renders drawings.</summary>
internal static class Rasteriser
{
    /// <summary>Raise this when the same drawing would give other pixels.</summary>
    public const string Version = "drawing 3";

    /// <summary>How many pixels deep colour spreads into the transparent surroundings.</summary>
    private const int BleedDepth = 2;

    /// <summary>Straight-alpha RGBA, top row first, with edge colours bled outwards.</summary>
    public static byte[] Render(Drawing drawing)
    {
        var info = new SKImageInfo(drawing.Width, drawing.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        Draw(drawing, surface.Canvas);

        byte[] pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* address = pixels)
                surface.ReadPixels(info.WithAlphaType(SKAlphaType.Unpremul), (nint)address, info.RowBytes, 0, 0);
        }
        Bleed(pixels, drawing.Width, drawing.Height);
        return pixels;
    }

    /// <summary>Draws at the canvas's origin, one unit to the drawing's pixel.</summary>
    public static void Draw(Drawing drawing, SKCanvas canvas)
    {
        using var svg = new SKSvg();
        svg.Settings.TypefaceProviders = [new GameFont()];
        try
        {
            canvas.DrawPicture(svg.FromSvg(FilterMends.Apply(drawing.Svg))
                ?? throw new InvalidDataException("it gives no picture"));
        }
        catch (Exception error) when (error is not ContentException)
        {
            throw new ContentException(drawing.Place, $"the drawing cannot be rendered: {error.Message}");
        }
    }

    /// <summary>
    /// Gives transparent pixels the colour of their visible neighbours. Filtering mixes colours without regard to
    /// alpha, so black ones would leave a dark fringe round every shape.
    /// </summary>
    private static void Bleed(byte[] pixels, int width, int height)
    {
        // The pass in which a pixel got its colour: 1 for visible ones, 0 for none yet.
        byte[] passOf = new byte[width * height];
        for (int i = 0; i < passOf.Length; i++)
            passOf[i] = Math.Min(pixels[i * 4 + 3], (byte)1);

        for (byte pass = 1; pass <= BleedDepth; pass++)
        {
            for (int i = 0; i < passOf.Length; i++)
            {
                if (passOf[i] == 0 && BestNeighbour(i % width, i / width, pass) is >= 0 and int source)
                {
                    pixels.AsSpan(source * 4, 3).CopyTo(pixels.AsSpan(i * 4));
                    passOf[i] = (byte)(pass + 1);
                }
            }
        }

        // The most opaque one, as the colour of a nearly transparent pixel is mostly rounding error.
        int BestNeighbour(int x, int y, byte pass)
        {
            int best = -1;
            for (int row = Math.Max(y - 1, 0); row <= Math.Min(y + 1, height - 1); row++)
            {
                for (int column = Math.Max(x - 1, 0); column <= Math.Min(x + 1, width - 1); column++)
                {
                    int index = row * width + column;
                    if (passOf[index] == pass && (best < 0 || pixels[index * 4 + 3] > pixels[best * 4 + 3]))
                        best = index;
                }
            }
            return best;
        }
    }
}

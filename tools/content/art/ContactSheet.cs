/*
 * Draws every picture to its own image, sets the images out in rows with captions, and returns the
 * whole as a PNG. RenderTile makes the images, Arrange gives them positions and returns the
 * sheet's size, and Render then paints them. Arrange has to run before the painting, as a tile's
 * position is zero until then. Render disposes each tile's image once it is painted.
 */
using SkiaSharp;

namespace Grelvo.Content;

/// <summary>A PNG of drawings side by side with their names, for looking at art without starting the game.</summary>
/// <param name="zoom">Pixels to the UI unit.</param>
internal sealed class ContactSheet(float zoom, SKColor background)
{
    private const int Width = 1600;
    private const int Gap = 12;
    private const int CaptionHeight = 22;
    private const int CaptionSize = 15;

    public byte[] Render(IEnumerable<Drawing> drawings, Problems problems)
    {
        using var font = new SKFont(GameFont.Typeface, CaptionSize);
        List<Tile> tiles = problems.Map(drawings, RenderTile);
        SKSizeI size = Arrange(tiles, font);

        using var surface = SKSurface.Create(new SKImageInfo(size.Width, size.Height));
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(background);
        background.ToHsl(out _, out _, out float lightness);
        // Lightness runs from 0 to 100, so light backgrounds get black text and the others white.
        // The frames use the same colour, almost transparent.
        using var ink = new SKPaint { Color = lightness > 55 ? SKColors.Black : SKColors.White, IsAntialias = true };
        using var bounds = new SKPaint { Color = ink.Color.WithAlpha(24), Style = SKPaintStyle.Stroke };
        foreach (Tile tile in tiles)
        {
            using SKImage image = tile.Image;
            canvas.DrawRect(tile.X - 1, tile.Y - 1, image.Width + 1, image.Height + 1, bounds);
            canvas.DrawImage(image, tile.X, tile.Y, SKSamplingOptions.Default);
            canvas.DrawText(tile.Caption, tile.X, tile.Y + image.Height + CaptionSize, SKTextAlign.Left, font, ink);
        }
        using SKImage sheet = surface.Snapshot();
        using SKData png = sheet.Encode();
        return png.ToArray();
    }

    private static SKSizeI Arrange(List<Tile> tiles, SKFont font)
    {
        // Starting at the gap gives an empty list a small blank sheet instead of a size of zero,
        // for which no surface can be made.
        int x = Gap, y = Gap, right = Gap, bottom = Gap;
        foreach (Tile tile in tiles)
        {
            // A long caption widens its tile, so it does not run into the next one.
            int width = Math.Max(tile.Image.Width, (int)font.MeasureText(tile.Caption));
            // At x 1500 a tile 100 wide would need 1612 pixels, so it starts a new row below the
            // lowest tile so far. One too wide for any row still gets a row, and widens the sheet
            // through the right edge.
            if (x > Gap && x + width + Gap > Width)
                (x, y) = (Gap, bottom);
            (tile.X, tile.Y) = (x, y);
            x += width + Gap;
            right = Math.Max(right, x);
            bottom = Math.Max(bottom, y + tile.Image.Height + CaptionHeight + Gap);
        }
        return new SKSizeI(right, bottom);
    }

    private Tile RenderTile(Drawing drawing)
    {
        // Brings the drawing's own pixels to the zoom, but keeps the longer side within the
        // sheet's width. With zoom 4 and drawing scale 4, a side of 4000 pixels gets 0.4 instead
        // of 1, and so becomes 1600.
        float scale = Math.Min(zoom / drawing.Scale, (float)Width / Math.Max(drawing.Width, drawing.Height));
        using var surface = SKSurface.Create(
            new SKImageInfo((int)MathF.Ceiling(drawing.Width * scale), (int)MathF.Ceiling(drawing.Height * scale)));
        surface.Canvas.Scale(scale);
        Rasteriser.Draw(drawing, surface.Canvas);
        // The caption is the name after its last slash. Without a slash the index is -1, so the
        // slice starts at 0 and keeps the whole name.
        return new Tile(drawing.Name[(drawing.Name.LastIndexOf('/') + 1)..], surface.Snapshot());
    }

    private sealed record Tile(string Caption, SKImage Image)
    {
        public int X { get; set; }

        public int Y { get; set; }
    }
}

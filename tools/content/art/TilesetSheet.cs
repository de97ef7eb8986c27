/*
 * Reads the tileset's JSON, draws each tile it lists into that tile's cell of a grid, and returns
 * the picture as a PNG. Render moves the canvas's origin to the middle of the cell, and DrawTile
 * places the sprites and the badge relative to it. Both save and restore the canvas round their
 * moves, so no tile or sprite inherits the transform of the one before.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Grelvo.Content;

/// <summary>
/// The picture of the level editor's tileset, made from the board's own sprites. Each tile's properties say what to
/// draw: "sprites" (stacked, the first at the back), "turn" (degrees) and "badge" (a word on top).
/// </summary>
internal sealed class TilesetSheet(string tilesetPath, List<Drawing> drawings)
{
    /// <summary>The UI units that a tile shows, so that the tallest one-cell sprite fits.</summary>
    private const float UnitsPerTile = 76;

    private const int BadgeSize = 17;

    public byte[] Render()
    {
        JsonNode tileset = JsonNode.Parse(File.ReadAllText(tilesetPath))!;
        // Also serves as the height of a cell, so tiles are taken to be square.
        int size = (int)tileset["tilewidth"]!;
        int columns = (int)tileset["columns"]!;

        using var surface = SKSurface.Create(new SKImageInfo(size * columns, (int)tileset["imageheight"]!));
        foreach (JsonNode tile in tileset["tiles"]!.AsArray().OfType<JsonNode>())
        {
            (int row, int column) = Math.DivRem((int)tile["id"]!, columns);
            using var restore = new SKAutoCanvasRestore(surface.Canvas);
            // With 5 columns and size 64, id 7 is row 1, column 2, and its middle is at (160, 96).
            surface.Canvas.Translate((column + 0.5f) * size, (row + 0.5f) * size);
            DrawTile(surface.Canvas, tile, size);
        }
        using SKImage sheet = surface.Snapshot();
        using SKData png = sheet.Encode();
        return png.ToArray();
    }

    /// <summary>
    /// Properties are a list of name and value pairs, not an object, so they have to be searched.
    /// Gives null when the list or the name is absent.
    /// </summary>
    private static JsonNode? Property(JsonNode tile, string name) =>
        tile["properties"]?.AsArray().FirstOrDefault(property => (string?)property?["name"] == name)?["value"];

    private static void DrawBadge(SKCanvas canvas, string text, float baseline)
    {
        using var font = new SKFont(GameFont.Typeface, BadgeSize);
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var outline = new SKPaint
        {
            IsStroke = true,
            StrokeWidth = 4,
            StrokeJoin = SKStrokeJoin.Round,
            IsAntialias = true,
        };
        // The outline goes first, as its stroke reaches inwards as well and would otherwise cover
        // part of the letters.
        canvas.DrawText(text, 0, baseline, SKTextAlign.Center, font, outline);
        canvas.DrawText(text, 0, baseline, SKTextAlign.Center, font, fill);
    }

    private void DrawTile(SKCanvas canvas, JsonNode tile, int size)
    {
        string[] sprites = ((string?)Property(tile, "sprites"))?.Split(' ') ?? [];
        foreach (string name in sprites)
        {
            // A name without a drawing stops the build with an error at the tileset, rather than
            // leaving a gap in the picture.
            Drawing drawing = drawings.Find(each => each.Name == $"board/{name}")
                ?? throw new ContentException(new Place(tilesetPath), $"there is no sprite \"board/{name}\"");

            using var restore = new SKAutoCanvasRestore(canvas);
            // The steps act on the drawing in reverse: it is centred on the origin, scaled, then
            // turned about its middle. At size 152 and drawing scale 2 the factor is 1, so 152
            // pixels, which are 76 units, fill the tile.
            canvas.RotateDegrees((int?)Property(tile, "turn") ?? 0);
            canvas.Scale(size / UnitsPerTile / drawing.Scale);
            canvas.Translate(-drawing.Width / 2f, -drawing.Height / 2f);
            Rasteriser.Draw(drawing, canvas);
        }

        // Without sprites the word stands about the middle of the tile, its baseline a third of
        // the text size below. Otherwise it sits 4 pixels above the bottom edge, which is 28 below
        // the middle at size 64.
        if ((string?)Property(tile, "badge") is { } badge)
            DrawBadge(canvas, badge, sprites.Length == 0 ? BadgeSize / 3f : size / 2f - 4);
    }
}

/*
 * Turns drawings into textures and sprites and adds them to a shipment. AddTo groups the drawings
 * into pages, renders those the cache lacks, then has Pack make each page's texture. Pack asks the
 * cache for the finished page and calls Compose only when it is missing; Compose takes its pixels
 * from the same cache through Rendered. A drawing with a sheet also gets a sprite that points into
 * its page by name.
 */
using System.Runtime.InteropServices;

namespace Grelvo.Content;

/// <summary>Makes the pages, sprites and loose textures. Only pages and drawings that changed are rendered.</summary>
internal sealed class AtlasBuilder(BuildCache cache, Problems problems)
{
    /// <summary>Raise this when the same drawings in the same places would give another texture.</summary>
    private const string Version = "page 1";

    public void AddTo(Shipment shipment, List<Drawing> drawings)
    {
        // Loose drawings all fall into the one group whose key is null, so that group is split
        // into a page for each drawing.
        List<AtlasPage> pages = [.. drawings.GroupBy(drawing => drawing.Sheet).SelectMany(sheet => sheet.Key is null
            ? sheet.Select(drawing => AtlasPage.Alone(drawing.Name, drawing))
            : AtlasPage.Pack(sheet.Key, sheet))];

        // Across all pages first, as one page may hold most of the work.
        problems.Map(drawings.Where(drawing => !cache.Has(drawing.Key)), Rendered);
        foreach ((AtlasPage page, PackedAsset texture) in problems.Map(pages, page => Tuple.Create(page, Pack(page))))
        {
            shipment.AddAsset(page.Name, texture, page.Slots[0].Drawing.Place);
            foreach (AtlasPage.Slot slot in page.Slots.Where(slot => slot.Drawing.Sheet is not null))
                shipment.AddAsset(slot.Drawing.Name, SpriteOf(page, slot), slot.Drawing.Place);
        }
    }

    private static PackedAsset SpriteOf(AtlasPage page, AtlasPage.Slot slot)
    {
        Drawing drawing = slot.Drawing;
        // The border goes from UI units to whole pixels, and from left, top, right, bottom to
        // left, bottom, right, top. At scale 2, (4, 1, 2, 3) becomes (8, 2, 4, 6) and is passed as
        // (8, 6, 4, 2).
        Vector4 border = Vector4.Round(drawing.Border * drawing.Scale);
        return PackedAsset.OfSprite(page.Name, new PixelRect(slot.X, slot.Y, drawing.Width, drawing.Height),
            drawing.Scale, drawing.Pivot, new Vector4(border.X, border.W, border.Z, border.Y));
    }

    private byte[] Rendered(Drawing drawing) => cache.GetOrMake(drawing.Key, () => Rasteriser.Render(drawing));

    private PackedAsset Pack(AtlasPage page)
    {
        Drawing first = page.Slots[0].Drawing;
        // No padding means the page holds a single drawing, which can keep its own scale and wrap.
        // Drawings on a shared page may differ, so they get common values.
        float scale = page.Padding == 0 ? first.Scale : ArtLibrary.DefaultScale;
        TextureWrap wrap = page.Padding == 0 ? first.Wrap : TextureWrap.Clamp;
        // Holds each drawing's key and position, so a changed or moved drawing gives a new page.
        // The page's name is left out, as it does not affect the bytes.
        string key = BuildCache.KeyOf(Version, page.Width, page.Height, scale, wrap,
            string.Join(' ', page.Slots.Select(slot => $"{slot.Drawing.Key} {slot.X} {slot.Y}")));
        return new PackedAsset(AssetKind.Texture, cache.GetOrMake(key,
            () => PackedAsset.OfTexture(page.Width, page.Height, Compose(page), scale, wrap).Bytes));
    }

    private byte[] Compose(AtlasPage page)
    {
        byte[] bytes = new byte[page.Width * page.Height * Texture.BytesPerPixel];
        Span<uint> pixels = MemoryMarshal.Cast<byte, uint>(bytes.AsSpan());
        int padding = page.Padding;
        foreach ((Drawing drawing, int x, int y) in page.Slots)
        {
            ReadOnlySpan<uint> source = MemoryMarshal.Cast<byte, uint>(Rendered(drawing).AsSpan());
            // Rows outside the drawing repeat its nearest edge row. With height 10 and padding 2,
            // rows -2 to 11 read 0, 0, 0, 1 and so on to 9, 9, 9.
            for (int row = -padding; row < drawing.Height + padding; row++)
            {
                ReadOnlySpan<uint> from =
                    source.Slice(Math.Clamp(row, 0, drawing.Height - 1) * drawing.Width, drawing.Width);
                // A slot's position is that of the drawing itself, so the padded row starts
                // further left. Without padding both fills below are empty and the row is a plain
                // copy.
                Span<uint> to = pixels.Slice((y + row) * page.Width + x - padding, drawing.Width + 2 * padding);
                to[..padding].Fill(from[0]);
                from.CopyTo(to[padding..]);
                to[^padding..].Fill(from[^1]);
            }
        }
        return bytes;
    }
}

namespace Grelvo.Content;

/// <summary>One texture and the places of the drawings on it.</summary>
/// <param name="Padding">The pixels round each drawing that repeat its edge, so filtering sees no neighbour.</param>
internal sealed record AtlasPage(string Name, int Width, int Height, int Padding, List<AtlasPage.Slot> Slots)
{
    private const int SharedPadding = 2;
    private const int MinWidth = 256;
    private const int MaxWidth = 2048;
    private const int MaxHeight = 4096;

    /// <summary>Larger drawings get a page of their own, so that they are in memory only while they show.</summary>
    private const int MaxSharedArea = 512 * 512;

    public static AtlasPage Alone(string name, Drawing drawing) =>
        new(name, drawing.Width, drawing.Height, 0, [new Slot(drawing, 0, 0)]);

    /// <summary>The pages of one sheet. Their names begin with "_", as no sprite's can.</summary>
    public static List<AtlasPage> Pack(string sheet, IEnumerable<Drawing> drawings)
    {
        ILookup<bool, Drawing> shares = drawings.ToLookup(drawing => drawing.Width * drawing.Height <= MaxSharedArea
            && Math.Max(drawing.Width, drawing.Height) <= MaxWidth - 2 * SharedPadding);
        List<AtlasPage> pages = [];
        List<Drawing> left = [.. shares[true].OrderByDescending(each => each.Height).ThenByDescending(e => e.Width)];
        while (left.Count > 0)
            pages.Add(FillPage(NextName(), ref left));
        foreach (Drawing drawing in shares[false])
            pages.Add(Alone(NextName(), drawing));
        return pages;

        string NextName() => $"{sheet}/_page{pages.Count + 1}";
    }

    /// <summary>Stands the drawings, tallest first, on the first shelf with room, and leaves the rest.</summary>
    private static AtlasPage FillPage(string name, ref List<Drawing> drawings)
    {
        long area = drawings.Sum(drawing => (long)Padded(drawing.Width) * Padded(drawing.Height));
        int widest = drawings.Max(drawing => Padded(drawing.Width));
        int width = Math.Clamp(
            (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, Math.Sqrt(area))), MinWidth, MaxWidth);

        List<(int Top, int Used)> shelves = [];
        List<Slot> slots = [];
        List<Drawing> left = [];
        int height = 0;
        foreach (Drawing drawing in drawings)
        {
            int shelf = shelves.FindIndex(each => each.Used + Padded(drawing.Width) <= width);
            if (shelf < 0 && height + Padded(drawing.Height) > MaxHeight)
            {
                left.Add(drawing);
                continue;
            }
            if (shelf < 0)
            {
                shelf = shelves.Count;
                shelves.Add((height, 0));
                height += Padded(drawing.Height);
            }
            (int top, int used) = shelves[shelf];
            slots.Add(new Slot(drawing, used + SharedPadding, top + SharedPadding));
            shelves[shelf] = (top, used + Padded(drawing.Width));
        }
        drawings = left;
        return new AtlasPage(name, shelves.Max(shelf => shelf.Used), height, SharedPadding, slots);
    }

    private static int Padded(int size) => size + 2 * SharedPadding;

    public sealed record Slot(Drawing Drawing, int X, int Y);
}

using Grelvo.Platform.Ui;

namespace Grelvo.LuaApi;

/// <summary>Takes a picture of the part of the screen that an object's widgets cover.</summary>
internal static class UiSnapshot
{
    /// <summary>The layer that holds what is drawn alone, for the length of one capture.</summary>
    private static readonly int Gui2Culling = Layers.IndexOf("Snapshot");

    /// <summary>Null when nothing of it is on the screen, or when it has no panel to be isolated by.</summary>
    public static Texture? Take(Scenelet target, bool transparent, bool isolate)
    {
        Panel? panel = target.Get<Panel>() ?? target.Get<Widget>()?.Panel;
        if (isolate && panel is null)
            return null;

        Panel.RefreshAll();
        PixelRect region = CoveredPixels(target.Transform);
        if (region.IsEmpty)
            return null;

        Texture screen = isolate ? CaptureAlone(panel!.Transform, transparent) : Graphics.Capture(transparent);
        Texture picture = screen.Crop(region);
        screen.DestroyNow();
        return picture;
    }

    private static PixelRect CoveredPixels(Transform target)
    {
        Rect bounds = Widget.MeasureBounds(target, null);
        Vector2 min = Vector2.Max(Viewport.ToPixel(bounds.Min), Vector2.Zero);
        Vector2 max = Vector2.Min(Viewport.ToPixel(bounds.Max), Viewport.Size);
        int left = Nearest(min.X);
        int bottom = Nearest(min.Y);

        // Origin and size may both have been rounded up. A picture's rows count from the top.
        int width = Math.Min(Nearest(max.X - min.X), Viewport.Width - left);
        int height = Math.Min(Nearest(max.Y - min.Y), Viewport.Height - bottom);
        return new PixelRect(left, Viewport.Height - bottom - height, width, height);
    }

    private static int Nearest(float pixels) => (int)(pixels + 0.5f);

    private static Texture CaptureAlone(Transform root, bool transparent)
    {
        List<Transform> tree = [];
        root.Scenelet.GetAllInChildren(tree);
        int[] layers = [.. tree.Select(member => member.Scenelet.Layer)];
        int mask = Camera.CullingMask;
        try
        {
            tree.ForEach(member => member.Scenelet.Layer = Gui2Culling);
            Camera.CullingMask = 1 << Gui2Culling;
            return Graphics.Capture(transparent);
        }
        finally
        {
            Camera.CullingMask = mask;
            foreach ((Transform member, int layer) in tree.Zip(layers))
                member.Scenelet.Layer = layer;
        }
    }
}

using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo.Tests;

/// <summary>Builds small UIs in code, and works them with the mouse.</summary>
internal static class UiBuilder
{
    public static UiRoot NewRoot() => new Scenelet("Root").Add<UiRoot>();

    /// <summary>A new child object with one component.</summary>
    public static T Child<T>(this Component parent, float x = 0, float y = 0, string name = "Child")
        where T : Component, new()
    {
        var child = new Scenelet(name, parent.Transform);
        child.Transform.LocalPosition = new Vector3(x, y, 0);
        return child.Add<T>();
    }

    public static ColorWidget Box(this Component parent, float x, float y, int width, int height, string name = "Box")
    {
        var box = parent.Child<ColorWidget>(x, y, name);
        box.Resize(width, height);
        return box;
    }

    /// <summary>A box with a collider, which takes its size in the next frame.</summary>
    public static ColorWidget Button(this Component parent, float x, float y, int side = 100, string name = "Button")
    {
        ColorWidget button = parent.Box(x, y, side, side, name);
        button.Scenelet.Add<BoxCollider>();
        return button;
    }

    public static Panel ClippingPanel(this Component parent, int width, int height, float x = 0, float y = 0)
    {
        var panel = parent.Child<Panel>(x, y, "Clip");
        (panel.Clipping, panel.BaseClipRegion) = (Clipping.Hard, Rect.Around(Vector2.Zero, new Vector2(width, height)));
        return panel;
    }

    /// <summary>Sets the design size, by which layouts fit themselves to the screen.</summary>
    public static void MeasureScreen(this UiRoot root, int width, int height)
    {
        var sizer = root.Child<CameraSizer>();
        sizer.topPosition = sizer.Child<Widget>(width, height).Scenelet;
        sizer.bottomPosition = sizer.Child<Widget>().Scenelet;
        sizer.DoSticker();
    }

    /// <summary>The pixel over a point given in the root's units.</summary>
    public static Vector2 Pixel(float x, float y) =>
        Viewport.Size / 2 + new Vector2(x, y) * Viewport.Height / Viewport.DesignHeight;

    /// <summary>The colour of a captured picture at a point given in the root's units.</summary>
    public static Color At(this Texture picture, float x, float y) =>
        picture.GetPixel((int)Pixel(x, y).X, picture.Height - 1 - (int)Pixel(x, y).Y);

    /// <summary>A texture of one colour for each texel, in reading order.</summary>
    public static Texture Texels(int width, params Color[] colors)
    {
        var texture = new Texture(width, colors.Length / width) { Filter = TextureFilter.Point };
        for (int i = 0; i < colors.Length; i++)
            texture.SetPixel(i % width, i / width, colors[i]);
        return texture;
    }
}

namespace Grelvo.Platform.Engine;

/// <summary>A named region of a texture, with the size and pivot at which it is drawn.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, PixelRect region, float pixelsPerUnit = 1)
    {
        Texture = texture;
        Region = region;
        PixelsPerUnit = pixelsPerUnit;
        Size = new Vector2(region.Width, region.Height) / pixelsPerUnit;
        Uv = texture.ToUv(region);
        if (region != texture.Bounds)
            texture.HasParts = true;
    }

    public Texture Texture { get; }

    public PixelRect Region { get; }

    public float PixelsPerUnit { get; }

    /// <summary>In the local units of whatever draws it.</summary>
    public Vector2 Size { get; }

    /// <summary>The region as texture coordinates.</summary>
    public Rect Uv { get; }

    /// <summary>The point that lies on the object's origin: (0, 0) is the bottom left, (1, 1) the top right.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f);

    /// <summary>The edges that slicing does not stretch, in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }
}

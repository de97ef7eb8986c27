namespace Grelvo.Platform.Ui;

/// <summary>Shows a texture, or a part of one. Subclasses decide where the texture comes from.</summary>
public class TextureWidget : ImageWidget
{
    private const float SameBorder = 1e-10f;

    [Authored] public Texture? Texture { get; set; }

    /// <summary>The part of the texture that shows, in fractions.</summary>
    [Authored] public Rect UvRect { get; set; } = Whole;

    /// <summary>What slicing does not stretch, in texels: left, bottom, right, top.</summary>
    [Authored]
    public Vector4 Border
    {
        get;
        set
        {
            if (Vector4.DistanceSquared(field, value) >= SameBorder)
                field = value;
        }
    }

    /// <summary>Keeps the texture's proportions, centred inside the widget.</summary>
    [Authored]
    public bool FixedAspect
    {
        get;
        set
        {
            if (field != value)
                DrawRegion = Whole;
            Change(ref field, value);
        }
    }

    /// <summary>The widget's own texture, else its material's.</summary>
    public Texture? MainTexture => CurrentTexture.OrNull() ?? Material.OrNull()?.MainTexture.OrNull();

    protected virtual Texture? CurrentTexture => Texture;

    protected sealed override Picture CurrentPicture => MainTexture is { } texture
        ? new Picture(texture, SampledUv(texture), SizeOf(texture) * UvRect.Size / texture.PixelsPerUnit,
            Border / texture.PixelsPerUnit)
        : default;

    protected sealed override Vector2 NaturalSize =>
        MainTexture is { } texture ? EvenSizeOf(texture) / texture.PixelsPerUnit : Vector2.Zero;

    protected sealed override Vector2 BorderRoom => FixedAspect ? Vector2.Zero : base.BorderRoom;

    /// <summary>The texture coordinates that <see cref="UvRect"/> stands for.</summary>
    protected virtual Rect SampledUv(Texture texture) => UvRect;

    protected sealed override bool RefreshContent()
    {
        if (FixedAspect && NaturalSize is { X: > 0 } natural && Area.Size is { X: > 0, Y: > 0 } size)
            DrawRegion = Rect.Around(Whole.Center, natural * MathF.Min(size.X / natural.X, size.Y / natural.Y) / size);
        return base.RefreshContent();
    }

    /// <summary>
    /// The natural size is even, so a texture of odd size leaves one texel free instead of stretching.
    /// </summary>
    protected sealed override Rect Inset(Rect area)
    {
        if (Mode is not (ImageMode.Simple or ImageMode.Filled) || MainTexture is not { } texture)
            return area;

        Vector2 free = (EvenSizeOf(texture) - SizeOf(texture)) * area.Size / SizeOf(texture);
        Vector2 before = free * new Vector2(Flip.HasFlag(Flip.Horizontal) ? 1 : 0, Flip.HasFlag(Flip.Vertical) ? 1 : 0);
        return Rect.Between(area.Min + before, area.Max - free + before);
    }

    private static Vector2 SizeOf(Texture texture) => new(texture.Width, texture.Height);

    private static Vector2 EvenSizeOf(Texture texture) =>
        new(Maths.RaiseToEven(texture.Width), Maths.RaiseToEven(texture.Height));
}

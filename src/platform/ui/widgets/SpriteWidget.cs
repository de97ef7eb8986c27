namespace Grelvo.Platform.Ui;

/// <summary>Shows a sprite: the one it is given, or the one of a name in its atlas.</summary>
public sealed class SpriteWidget : ImageWidget, ISpriteHolder
{
    // A lazy atlas holds its material weakly, and relies on the widgets that show it.
    private Material? mAtlasMaterial;

    /// <summary>Giving a sprite drops the <see cref="SpriteName"/>.</summary>
    [Authored]
    public Sprite? Sprite
    {
        get;
        set
        {
            field = value;
            if (value is not null)
                SpriteName = null;
        }
    }

    [Authored] public Atlas? Atlas { get; set; }

    /// <summary>
    /// Unless it is null, it replaces <see cref="Sprite"/>. A name that the atlas lacks shows nothing.
    /// </summary>
    [Authored] public string? SpriteName { get; set; }

    public Sprite? ShownSprite => SpriteName is null ? Sprite : Atlas?.Find(SpriteName);

    protected override Picture CurrentPicture
    {
        get
        {
            if (ShownSprite is not { } sprite)
                return default;

            Texture? texture = sprite.Texture;
            if (SpriteName is not null && Atlas!.LoadsMaterial)
            {
                mAtlasMaterial = Atlas.Material;
                texture = mAtlasMaterial?.MainTexture;
            }

            return new Picture(texture, sprite.Uv, sprite.Size, sprite.Border / sprite.PixelsPerUnit);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        mAtlasMaterial = null;
    }
}

namespace Grelvo.Platform.Engine;

/// <summary>How an asset's bytes are laid out in a bundle. The numbers are stored.</summary>
public enum AssetKind : byte
{
    /// <summary>The file itself.</summary>
    Text = 0,

    /// <summary>JSON for <see cref="AssetReader"/>: a template or a data asset.</summary>
    Data = 1,
    Texture = 2,
    Sprite = 3,
    Sound = 4,

    /// <summary>The font file itself.</summary>
    Font = 5,

    /// <summary>The name of another asset, which this one is too.</summary>
    Alias = 6,
}

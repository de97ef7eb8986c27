namespace Grelvo.Platform.Engine;

/// <summary>A sequence of sprites shown at an even pace.</summary>
public sealed class SpriteClip : Asset
{
    /// <summary>A null frame shows nothing.</summary>
    [Authored]
    public List<Sprite?> Frames { get; set; } = [];

    /// <summary>Frames a second.</summary>
    [Authored]
    public float FrameRate { get; set; } = 30;

    [Authored]
    public bool Loop { get; set; }

    /// <summary>In seconds.</summary>
    public float Length => Frames.Count / FrameRate;
}

namespace Grelvo.Platform.Engine;

/// <summary>A component whose sprite animation clips can change.</summary>
public interface ISpriteHolder
{
    Sprite? Sprite { get; set; }
}

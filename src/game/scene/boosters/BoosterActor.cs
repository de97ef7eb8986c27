using Grelvo.Assets;

namespace Grelvo.Scene;

/// <summary>A pooled object that shows a booster at work. The booster bar moves it and makes the hits.</summary>
public abstract class BoosterActor : Behaviour
{
    private const float UnloadedClipLength = 0.35f;

    /// <summary>Unique within the level, like a special item's id.</summary>
    public long mIdForBoosterItem { get; set; }

    /// <summary>Shows a clip once, and fades the sprite out after it.</summary>
    protected static void PlayOnce(SpriteAnim sprite, string clip) =>
        sprite.PlayAndFade(clip, 1f, Color.White, UnloadedClipLength);

    /// <summary>A part that the actor's template must have.</summary>
    protected T Part<T>(Scenelet parent, string path) where T : Component =>
        parent.Transform.Find<T>(path)
        ?? throw new InvalidOperationException($"{this} has no {typeof(T).Name} at \"{path}\".");
}

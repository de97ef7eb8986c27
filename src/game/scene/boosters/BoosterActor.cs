using Grelvo.Assets;

namespace Grelvo.Scene;

/// <summary>A pooled object that shows a booster at work. The booster bar moves it and makes the hits.</summary>
public abstract class BoosterActor : Behaviour
{
    protected const float FadeTime = 0.12f;

    /// <summary>Unique within the level, like a special item's id.</summary>
    public long mIdForBoosterItem { get; set; }

    /// <summary>Shows a clip once, and fades the sprite out after it.</summary>
    protected static void PlayOnce(SpriteAnim sprite, string clip)
    {
        sprite.CahcedSpriteRenderer.Color = Color.White;
        sprite.PlayAnimation(clip, 1f);
        if (sprite.Clip is { } playing)
            sprite.DeadWaitForRecycle(playing.Length, FadeTime);
    }

    protected static void Hide(SpriteAnim sprite)
    {
        sprite.CahcedSpriteRenderer.Color = Color.White with { A = 0f };
        sprite.Stop();
    }

    /// <summary>A part that the actor's template must have.</summary>
    protected T Part<T>(Scenelet parent, string path) where T : Component =>
        parent.Transform.Find<T>(path)
        ?? throw new InvalidOperationException($"{this} has no {typeof(T).Name} at \"{path}\".");
}

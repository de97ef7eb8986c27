using Grelvo.Core;
using Grelvo.Platform.Tweens;

namespace Grelvo.Assets;

/// <summary>Plays the clips under "SpritesList/" by name, and fades its sprite out before it is recycled.</summary>
public sealed class SpriteAnim : SpriteClipPlayer
{
    /// <summary>Items give each of their animations a fixed id.</summary>
    public int mSpriteAnimIdForPool { get; private set; }

    /// <summary>The id of this component's fades.</summary>
    public string StringIdForDead { get; } = GameAppLogic.GenerateUniqueID();

    public SpriteRenderer CahcedSpriteRenderer => field ??= Scenelet.GetOrAdd<SpriteRenderer>();

    internal Queue<AssetPool_SpriteAnim.Request> mRequestsList { get; } = new();

    public void Init(int id) => mSpriteAnimIdForPool = id;

    /// <inheritdoc cref="AssetPool_SpriteAnim.Play"/>
    public bool PlayAnimation(string clipname, float speed = 1) =>
        AssetPoolManager.mSpritesAnimPool?.Play(this, clipname, speed) ?? false;

    public bool HaveAnimationRequest() => mRequestsList.Count > 0;

    /// <summary>After <paramref name="delay"/> seconds, fades the sprite out over <paramref name="length"/>.</summary>
    public void DeadWaitForRecycle(float delay, float length)
    {
        Tween.CompleteAll(StringIdForDead);
        Sequence.Create(StringIdForDead).Insert(delay, CahcedSpriteRenderer.TweenFade(0, length));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tween.KillAll(StringIdForDead);
    }
}

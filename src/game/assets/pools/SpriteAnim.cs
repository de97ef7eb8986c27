using Grelvo.Core;
using Grelvo.Platform.Tweens;

namespace Grelvo.Assets;

/// <summary>Plays the clips under "SpritesList/" by name, and fades its sprite out before it is recycled.</summary>
public sealed class SpriteAnim : SpriteClipPlayer
{
    private const float FadeTime = 0.12f;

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

    /// <summary>Plays a clip once in a tint, and fades it out after its length.</summary>
    /// <param name="unloadedLength">Stands for the length of a clip that is still loading.</param>
    public void PlayAndFade(string clipname, float speed, Color tint, float unloadedLength)
    {
        Restart(clipname, speed, tint);
        DeadWaitForRecycle(Clip?.Length ?? unloadedLength, FadeTime);
    }

    /// <summary>Plays a clip untinted, and fades it out after a fixed time.</summary>
    public void PlayFor(string clipname, float speed, float seconds)
    {
        Restart(clipname, speed, Color.White);
        DeadWaitForRecycle(seconds, FadeTime);
    }

    /// <summary>Shows nothing, and drops any clip or fade that was to come.</summary>
    public void Clear()
    {
        Stop();
        mRequestsList.Clear();
        Tween.KillAll(StringIdForDead);
        CahcedSpriteRenderer.Sprite = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tween.KillAll(StringIdForDead);
    }

    private void Restart(string clipname, float speed, Color tint)
    {
        Clear();
        CahcedSpriteRenderer.Color = tint;
        PlayAnimation(clipname, speed);
    }
}

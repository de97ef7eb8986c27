using Grelvo.Assets;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>The root of a pooled effect: plays it, and owns its return to the pool.</summary>
public abstract class EffectPlayer : Behaviour
{
    private Tween mReturn;

    public abstract void Play();

    /// <summary>Plays the effect at a world position, free of any parent, for a limited time.</summary>
    public void PlayAt(Vector3 position, float lifetime)
    {
        Transform.SetParent(null, keepWorld: true);
        Transform.Position = position;
        DeadToGreenRecycle(lifetime);
        Play();
    }

    /// <summary>Returns the effect to its pool after a while, in place of any return already planned.</summary>
    public void DeadToGreenRecycle(float seconds)
    {
        mReturn.Kill();
        mReturn = Tween.After(seconds, DeadToInstantly).WithTarget(this);
    }

    public void DeadToInstantly()
    {
        mReturn.Kill();
        if (this.IsAlive())
            Scenelet.GreenRecycle();
    }

    /// <summary>Whoever recycled the effect, its next user must not be overtaken by this one's timer.</summary>
    protected override void OnDisable() => mReturn.Kill();
}

using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>Plays every particle system of an effect template.</summary>
public sealed class Glim_TrailParticlePlayer : EffectPlayer
{
    private readonly List<ParticleSystem> mSystems = [];

    public bool mIsLoop { get; private set; }

    /// <summary>The id for tweens that move the effect. They end when it returns to the pool.</summary>
    public string StringForIdScenelet => field ??= Scenelet.InstanceId.X_IntToString();

    /// <summary>Spawns an effect and plays it at a world position. Null when it cannot be spawned.</summary>
    public static Glim_TrailParticlePlayer? PlayAt(string path, Vector3 position, float lifetime)
    {
        var player = PrefabPoolExtensions.Spawn<Glim_TrailParticlePlayer>(null, path, position);
        player?.PlayAt(position, lifetime);
        return player;
    }

    public override void Play() => mSystems.ForEach(static system => system.Play());

    /// <summary>Ends the emission; the particles already out live on.</summary>
    public void Stop() => mSystems.ForEach(static system => system.Stop());

    public void SetLoop(bool loop)
    {
        mIsLoop = loop;
        foreach (ParticleSystem system in mSystems)
        {
            system.Clear();
            system.Loop = loop;
        }
    }

    protected override void OnCreate()
    {
        Scenelet.GetAllInChildren(mSystems);
        mIsLoop = mSystems is [{ Loop: true }, ..];
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tween.KillAll(StringForIdScenelet);
    }
}

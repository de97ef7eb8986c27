using Grelvo.Assets;

namespace Grelvo.Scene;

/// <summary>Plays an effect of up to two particle systems, whose draw order and colour its user chooses.</summary>
public sealed class SortingParticlePlayer : EffectPlayer
{
    [Authored] public ParticleSystem? FirstParticle;
    [Authored] public ParticleSystem? SecondParticle;

    /// <summary>Takes an effect from its pool, not yet playing. Null when it cannot be spawned.</summary>
    public static SortingParticlePlayer? Spawn(string path, Transform? parent = null) =>
        PrefabPoolExtensions.Spawn<SortingParticlePlayer>(parent, path, Vector3.Zero);

    /// <summary>Sets the first system's order, and the second's <paramref name="increase"/> above it.</summary>
    public void Sort(int order, int increase)
    {
        FirstParticle?.SortingOrder = order;
        SecondParticle?.SortingOrder = order + increase;
    }

    public void SetColored(Color colour)
    {
        FirstParticle?.StartColor = colour;
        SecondParticle?.StartColor = colour;
    }

    public override void Play()
    {
        FirstParticle?.Play();
        SecondParticle?.Play();
    }

    /// <summary>Ends the effect at once, particles included.</summary>
    public void Stop()
    {
        FirstParticle?.Stop();
        FirstParticle?.Clear();
        SecondParticle?.Stop();
        SecondParticle?.Clear();
    }

    public void DeadInstantly() => DeadToInstantly();
}

/*
 * Sends the won stars to a target in one shared sequence, which a new call or disabling the object
 * kills. OnCreate records each star's resting place, size and sound; PlayAnimation puts the stars
 * back to rest, and InsertFlight staggers their paths, each ending in Burst.
 */
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>Back on the stage map, flies the stars of a won level to the star counter and announces each.</summary>
public sealed class WonStarGainAnimation : Behaviour
{
    private const float Interval = 0.4f;
    private const float FlightTime = 0.8f;
    private const float ShrinkAt = 0.72f;
    private const float BurstAt = 0.82f;

    private static readonly Vector3 sBow = new(-0.12f, 0f, 0f);

    [Authored] public Scenelet? FallToTarget;

    private Star?[] mStars = [];
    private Sequence mFlight;

    /// <summary>Flies the first <paramref name="num"/> stars, the highest first.</summary>
    public void PlayAnimation(int num)
    {
        mFlight.Kill();
        mFlight = Sequence.Create();
        int launched = 0;
        // With num 2 the third star is hidden, the second leaves at 0 seconds and the first at
        // 0.4.
        for (int i = mStars.Length - 1; i >= 0; i--)
        {
            if (mStars[i] is not { } star)
                continue;

            star.Transform.Scenelet.Active = i < num;
            // An earlier flight leaves a star moved and shrunken, so it goes back to rest before
            // its path is measured.
            star.Transform.LocalPosition = star.Position;
            star.Transform.LocalScale = star.Scale;
            if (i < num && FallToTarget != null)
                InsertFlight(star, FallToTarget.Transform.Position, launched++);
        }
    }

    protected override void OnCreate() => mStars =
    [
        FindStar("STAR-1", BoardSound.MapStar1),
        FindStar("STAR-2", BoardSound.MapStar2),
        FindStar("STAR-3", BoardSound.MapStar3),
    ];

    protected override void OnDisable() => mFlight.Kill();

    private static void Burst(Star star, int burstsSoFar)
    {
        star.Sound.Play();
        star.Transform.Scenelet.Active = false;
        Glim_TrailParticlePlayer.PlayAt(SpecialItem.ComboCreationParticle, star.Transform.Position, 3f);
        // The number counts bursts from 1 in launch order and is not the star's own: the third
        // star, flying first, reports 1.
        VardoUI2DParent.CallOnEvent("GRELVO_FLUSH_STARGAIN", burstsSoFar);
    }

    private Star? FindStar(string name, BoardSound sound) =>
        Transform.Find(name) is { } star ? new Star(star, star.LocalPosition, star.LocalScale, sound) : null;

    private void InsertFlight(Star star, Vector3 target, int earlierFlights)
    {
        // For the third flight this is 0.8, so it shrinks from 1.52, arrives at 1.6 and bursts at
        // 1.62, which hides the star before its 0.22 second shrink is over.
        float at = earlierFlights * Interval;
        Vector3 start = star.Transform.Position;
        Tween path = star.Transform.TweenPath(
            [start, (start + target) / 2f + sBow, target], FlightTime, PathKind.CatmullRom);
        mFlight.Insert(at, path.WithEase(Ease.InSine))
            .Insert(at + ShrinkAt, star.Transform.TweenScale(0.5f, 0.22f))
            .CallAt(at + BurstAt, () => Burst(star, earlierFlights + 1));
    }

    /// <summary>A star, with its place and size at rest.</summary>
    private sealed record Star(Transform Transform, Vector3 Position, Vector3 Scale, BoardSound Sound);
}

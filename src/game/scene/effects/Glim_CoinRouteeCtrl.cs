using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

/// <summary>Spawns the shapes of coins and boosters, and flies one along a bent path with a trail of stars.</summary>
public static class Glim_CoinRouteeCtrl
{
    private const float TrailFadeSeconds = 4;

    private static readonly Vector3 sBend = new(0.05f, -0.05f, 0);

    private static readonly string[] ShapeUri =
    [
        "addons/cookies/CoinShape", "addons/cookies/BombShape", "addons/cookies/RocketShape",
        "addons/cookies/WindBallShape", "addons/cookies/HammerShape", "addons/cookies/RayGunShape",
        "addons/cookies/PinataShape", "addons/cookies/YoyoShape",
    ];

    /// <summary>As <see cref="CreateCoin"/>, but shape 0 is the gold shape.</summary>
    public static Scenelet? CreateShape(Transform? parent, int shape) =>
        shape == 0 ? PrefabPoolExtensions.SpawnScenelet(parent, "addons/cookies/GoldShape") : CreateCoin(parent, shape);

    /// <summary>Spawns a shape by its index; null when there is none such or it cannot be loaded.</summary>
    public static Scenelet? CreateCoin(Transform? parent, int shape) =>
        ShapeUri.ElementAtOrDefault(shape) is { } path ? PrefabPoolExtensions.SpawnScenelet(parent, path) : null;

    public static Scenelet? CreateStarFlow(Transform? parent) =>
        PrefabPoolExtensions.SpawnScenelet(parent, "addons/cookies/StarFlow");

    /// <summary>Flies a shape at a speed in world units, and hands the callback the bubble type on arrival.</summary>
    public static void AnimationCoin(
        Transform? parent, int shape, Vector3 from, Vector3 to, float pathSpeed, int bubbleType, Action<int>? callback)
    {
        if (CreateCoin(parent, shape) is not { } coin)
            return;

        ReadOnlySpan<Vector3> path = [from, (from + to) / 2 + sBend, to];
        Fly(coin, path, pathSpeed).BySpeed().WhenDone(() =>
        {
            coin.GreenRecycle();
            callback?.Invoke(bubbleType);
        });
        AnimationStarFlow(path, pathSpeed, isSpeedBased: true);
    }

    /// <param name="speed">World units a second, or else the seconds that the whole way takes.</param>
    public static void AnimationStarFlow(ReadOnlySpan<Vector3> path, float speed, bool isSpeedBased)
    {
        if (CreateStarFlow(null) is not { } stars)
            return;

        Tween flight = Fly(stars, path, speed);
        if (isSpeedBased)
            flight.BySpeed();

        Glim_TrailParticlePlayer? trail = stars.Get<Glim_TrailParticlePlayer>();
        trail?.SetLoop(true);
        trail?.Play();
        flight.WhenDone(() =>
        {
            trail?.SetLoop(false);
            trail?.DeadToGreenRecycle(TrailFadeSeconds);
        });
    }

    private static Tween Fly(Scenelet flyer, ReadOnlySpan<Vector3> path, float duration)
    {
        string id = flyer.InstanceId.X_IntToString();
        Tween.CompleteAll(id);
        flyer.Transform.Position = path[0];
        return flyer.Transform.TweenPath(path, duration).WithEase(Ease.InSine).WithId(id);
    }
}

using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>Delivers a reward as a handful of icons that scatter round one point and then fly into another.</summary>
public static class Glim_CurrencyFlyCtrl
{
    private const int MostIcons = 10;
    private const float SecondsBetweenIcons = 0.04f;
    private const float ScatterSeconds = 0.2f;
    private const float FadeInSeconds = 0.4f;
    private const float FlySeconds = 0.8f;
    private const float IconLifetime = 1.8f;
    private const float ClosingPause = 0.2f;
    private const float NothingToShowSeconds = 0.1f;

    private static readonly Dictionary<CurrencyType, CurrencyFlyData> mList = new()
    {
        [CurrencyType.Gold] = new("GoldShape", 0.125f),
        [CurrencyType.Diamond] = new("GoldShape", 0.125f),
        [CurrencyType.Exp] = new("GoldShape", 0.125f),
        [CurrencyType.Hammer] = new("HammerShape", 0.0625f),
        [CurrencyType.RayGun] = new("RayGunShape", 0.0625f),
        [CurrencyType.Pinata] = new("PinataShape", 0.0625f),
        [CurrencyType.Yoyo] = new("YoyoShape", 0.0625f),
        [CurrencyType.Bomb] = new("BombShape", 0.0625f),
        [CurrencyType.Rocket] = new("RocketShape", 0.0625f),
        [CurrencyType.WindBall] = new("WindBallShape", 0.0625f),
    };

    /// <summary>The hammer and the yoyo are the other way round from <see cref="InventoryItemType"/>.</summary>
    public enum CurrencyType
    {
        Gold = 1,
        Diamond = 2,
        Exp = 1001,
        Hammer = 21001,
        RayGun = 21002,
        Pinata = 21003,
        Yoyo = 21004,
        Bomb = 21005,
        Rocket = 21006,
        WindBall = 21007,
    }

    /// <summary>Starts a flight between two world positions, and gives the seconds to wait for all of it.</summary>
    /// <param name="onOverOne">Told, as each icon lands, its share of the count.</param>
    /// <param name="onFinish">Runs once at the end; never when there was nothing to show.</param>
    public static float PlayGet(
        CurrencyType type, long count, Vector3 start, Vector3 end, Action<long>? onOverOne, Action? onFinish) =>
        count > 0 && mList.TryGetValue(type, out CurrencyFlyData? data)
            ? PlayFlyAnimation(data, count, start with { Z = 0 }, end with { Z = 0 }, onOverOne, onFinish)
            : NothingToShowSeconds;

    private static float PlayFlyAnimation(
        CurrencyFlyData data, long count, Vector3 start, Vector3 end, Action<long>? onOverOne, Action? onFinish)
    {
        int icons = (int)Math.Min(count, MostIcons);
        long handedOut = 0;
        for (int i = 0; i < icons; i++)
        {
            // The last icon brings the rest, which rounding might otherwise leave short.
            long reached = i == icons - 1 ? count : (long)((float)count / icons * (i + 1));
            long share = reached - handedOut;
            handedOut = reached;

            Transform? icon = GetObjectTransform("addons/cookies/" + data.path, start, VardoUI2DParent.ParentCanvas);
            var scatter = new Vector3(Rng.Range(-data.range, data.range), Rng.Range(-data.range, data.range), 0);
            var flight = new TaskCoroutine(CoPlayFlyAnimation(icon, start + scatter, end), i * SecondsBetweenIcons);
            flight.OnFinishedEvents += (_, _) =>
            {
                icon?.Scenelet.EffectCache();
                onOverOne?.Invoke(share);
            };
        }

        float seconds = icons * SecondsBetweenIcons + IconLifetime;
        new TaskCoroutine(null, seconds).OnFinishedEvents += (_, _) => onFinish?.Invoke();
        return seconds + ClosingPause;
    }

    private static Transform? GetObjectTransform(string path, Vector3 position, Scenelet? parent)
    {
        Transform? icon = PrefabPoolExtensions.SpawnScenelet(parent.OrNull()?.Transform, path)?.Transform;
        icon?.Position = position;
        return icon;
    }

    /// <summary>An icon that is missing, or goes with its scene, still takes its time and delivers its share.</summary>
    private static IEnumerator CoPlayFlyAnimation(Transform? icon, Vector3 scatterPoint, Vector3 end)
    {
        icon.OrNull()?.TweenMove(scatterPoint, ScatterSeconds).Unscaled();
        if (icon.OrNull()?.Scenelet.Get<Panel>() is { } panel)
        {
            panel.Alpha = 0;
            UiTweenPresets.DoFade(panel, 1, FadeInSeconds).Unscaled();
        }
        yield return CoroutineTool.waitForSeconds_0_8;

        icon.OrNull()?.TweenMove(end, FlySeconds).WithEase(Ease.InBack).Unscaled();
        yield return CoroutineTool.waitForSeconds_1;
    }

    /// <param name="range">How far the icons scatter, in world units.</param>
    private sealed record CurrencyFlyData(string path, float range);
}

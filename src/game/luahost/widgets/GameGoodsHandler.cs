using Grelvo.Core;
using Grelvo.Platform.Tweens;

namespace Grelvo.LuaHost;

/// <summary>Lets a goods item bob up and back while it is shown, pausing at both ends.</summary>
public sealed class GameGoodsHandler : Behaviour
{
    private const float PauseSeconds = 2;
    private const float GlideSeconds = 1;

    /// <summary>Where every item bobs to: a local position, not an offset.</summary>
    private static readonly Vector3 endPosition = new(0, 102, 0);

    private Vector3? originPosition;

    /// <summary>The id of the item's tween.</summary>
    public string SceneletUniqueIDStr
    {
        get => field ??= Scenelet.InstanceId.X_IntToString();
        set;
    }

    /// <summary>Starts the bobbing of an object from its resting place.</summary>
    public static void Do(Scenelet target)
    {
        var handler = target.GetOrAdd<GameGoodsHandler>();
        handler.ResetOriginal();
        handler.CoDoAnimate();
    }

    /// <summary>Stops the bobbing and puts the item back.</summary>
    public void ResetOriginal()
    {
        KillTweens();
        Transform.LocalPosition = originPosition ??= Transform.LocalPosition;
    }

    public void CoDoAnimate()
    {
        KillTweens();
        Sequence.Create(SceneletUniqueIDStr)
            .Wait(PauseSeconds)
            .Append(Transform.TweenLocalMove(endPosition, GlideSeconds).WithEase(Ease.InSine))
            .Wait(PauseSeconds)
            .WithLoops(Tween.Endless, LoopMode.Yoyo);
    }

    protected override void OnCreate() => originPosition ??= Transform.LocalPosition;

    protected override void OnEnable() => Do(Scenelet);

    protected override void OnDisable() => ResetOriginal();

    private void KillTweens()
    {
        Tween.KillAll(SceneletUniqueIDStr);
        Tween.KillAll(Transform);
    }
}

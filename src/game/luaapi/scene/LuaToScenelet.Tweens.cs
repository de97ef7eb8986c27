/*
 * Starts, stops and completes the motions that scripts ask for on scene objects: moves, bobbing,
 * scaling, fades, punches, shakes and spins. RegisterTweens runs while Register has the scene
 * object class open, and wraps all but the spin, directly or through the shared pop, in
 * WhileAlive, which finds the object at position 1. Running tweens are found again by one of two
 * keys: the text id for moves and fades, the transform for scaling. GO_TweenZorpKill goes through
 * both, so a new tween needs one of them to be stopped there.
 */
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;
using Grelvo.Scene;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

// Motion. Except for the spin, these do nothing for an object that is gone.
public static partial class LuaToScenelet
{
    /// <summary>
    /// Scripts pass these as plain numbers, 1 to 4 in this order, so inserting or moving a member
    /// would change what existing scripts do. Any other number does nothing.
    /// </summary>
    private enum SpinMode
    {
        Play = 1,
        Wait,
        Stop,
        PlayUpdate,
    }

    /// <summary>The pop, for the widget classes that offer it too.</summary>
    public static LuaCSFunction GO_TweenZorpPopScale { get; } =
        WhileAlive((self, _) => UiTweenPresets.DoPopScale(self, GetOr(2, 1.2f)));

    private static void RegisterTweens()
    {
        FunctionX("GO_TweenPosition", WhileAlive(GO_TweenPosition));
        FunctionX("GO_TweenZorpUpDown", WhileAlive(GO_TweenZorpUpDown));
        FunctionX("GO_TweenZorpScale", WhileAlive(GO_TweenZorpScale));
        FunctionX("GO_TweenZorpFade", WhileAlive(GO_TweenZorpFade));
        FunctionX("GO_TweenZorpKill", WhileAlive(GO_TweenZorpKill));
        FunctionX("GO_TweenZorpRotate", GO_TweenZorpRotate);
        FunctionX("GO_TweenZorpPunch", WhileAlive(GO_TweenZorpPunch));
        FunctionX("GO_TweenZorpPopScale", GO_TweenZorpPopScale);
        FunctionX("GO_TweenZorpShakePunch", WhileAlive((self, _) => UiTweenPresets.DoShakePunch(self)));
        FunctionX("GO_TweenZorpShakeSwing", WhileAlive((self, _) => UiTweenPresets.DoShakeRoundZAxis(self)));
        FunctionX("GO_TweenZorpShakeOnce", WhileAlive((self, _) => UiTweenPresets.DoShakeOnce(self)));
        FunctionX("GO_TweenZorpPudding", WhileAlive(GO_TweenZorpPudding));
    }

    private static void GO_TweenPosition(Scenelet self, LuaStack L)
    {
        // The end and the ease are read before the kill, so that if either cannot be read, the
        // running tween is left alone.
        Vector3 end = LuaRuntimeMgr.GetVector3(L, 2);
        Ease ease = GetEase(4, Ease.Linear);
        // Moves and fades share this id, so a new move also kills a running fade of the object.
        Tween.KillAll(TextId(self));
        Tween move = self.Transform.TweenLocalMove(end, Get<float>(3)).Snapped().WithEase(ease).WithId(TextId(self));
        // With true, the number at position 3 counts as a speed instead of a duration: 300 units
        // at 100 take 3 seconds.
        if (Get<bool>(5))
            move.BySpeed();
    }

    private static void GO_TweenZorpUpDown(Scenelet self, LuaStack L)
    {
        if (self.Get<Glim_TweenUpDown>() is not { } bob)
            return;
        // Both values are written before the switch at position 2 is read, so a stopping call sets
        // them too, to 1 and 0.5 if it leaves them out.
        bob.p_duration = GetOr(3, 1f);
        bob.p_delay = GetOr(4, 0.5f);
        if (Get<bool>(2))
            bob.StartAnimation();
        else
            bob.StopAnimation();
    }

    private static void GO_TweenZorpScale(Scenelet self, LuaStack L)
    {
        Vector3 from = LuaRuntimeMgr.GetVector3(L, 2);
        Vector3 to = LuaRuntimeMgr.GetVector3(L, 3);
        Ease ease = GetEase(5, Ease.InOutBack);
        // Must come before the scale is set, or an older scaling could overwrite the start value.
        // The new tween gets no text id, so the transform is the key.
        Tween.KillAll(self.Transform);
        self.Transform.LocalScale = from;
        self.Transform.TweenScale(to, Get<float>(4)).WithEase(ease);
    }

    private static void GO_TweenZorpFade(Scenelet self, LuaStack L)
    {
        Ease ease = GetEase(5, Ease.InOutBack);
        // Completes rather than kills, so that an earlier move or fade on this id ends at its goal
        // and not halfway. This happens even when the object has no panel.
        Tween.CompleteAll(TextId(self));
        if (self.Get<Panel>() is not { } panel)
            return;
        panel.Alpha = Get<float>(2);
        UiTweenPresets.DoFade(panel, Get<float>(3), Get<float>(4)).WithId(TextId(self)).WithEase(ease);
    }

    private static void GO_TweenZorpKill(Scenelet self, LuaStack L)
    {
        foreach (object selector in (ReadOnlySpan<object>)[TextId(self), self.Transform])
        {
            // With true, the tweens jump to their end first. The kill follows in both cases, so
            // nothing that completing leaves behind goes on running.
            if (Get<bool>(2))
                Tween.CompleteAll(selector);
            Tween.KillAll(selector);
        }
    }

    private static void GO_TweenZorpRotate()
    {
        Rotate2DComponent spin = Rotate2DComponent.CheckArg(Self);
        switch ((SpinMode)Get<int>(2))
        {
            case SpinMode.Play:
                spin.YO_angleSpeed = GetOr(3, Rotate2DComponent.DefaultSpeed);
                spin.Play();
                break;
            case SpinMode.Wait:
                spin.Wait(Get<float>(3));
                break;
            case SpinMode.Stop:
                spin.YO_angleUpdate = false;
                spin.Stop();
                break;
            case SpinMode.PlayUpdate:
                spin.YO_angleSpeed = GetOr(3, Rotate2DComponent.DefaultSpeed);
                spin.PlayUpdate();
                break;
        }
    }

    private static void GO_TweenZorpPunch(Scenelet self, LuaStack L) =>
        UiTweenPresets.DoSpritePunch(self, LuaRuntimeMgr.GetVector3(L, 2), Get<float>(3))
            .WithLoops(GetOr(4, 1), LoopMode.Yoyo);

    private static void GO_TweenZorpPudding(Scenelet self, LuaStack L)
    {
        // An inactive object is passed over for stopping as well as for starting.
        if (!self.IsActiveInTree || self.Get<Glim_TweenPudding>() is not { } pudding)
            return;
        if (!Get<bool>(2))
        {
            pudding.StopAnimation();
            return;
        }
        // Set before the start, so that the animation begins with this choice.
        pudding.playNoRandom = Get<bool>(3);
        pudding.StartAnimation();
    }

    /// <summary>
    /// The object is looked up at each call, not at registration. The wrapper reports no results,
    /// so a function wrapped here cannot return anything to Lua.
    /// </summary>
    private static LuaCSFunction WhileAlive(Action<Scenelet, LuaStack> function) => L =>
    {
        if (GetScenelet(1) is { } self)
            function(self, L);
        return 0;
    };

    private static string TextId(Scenelet self) => StringIdForTweenerComponent.CheckArg(self).StringIdForTweener;

    /// <summary>
    /// Only a missing name brings the fallback, which each caller chooses: Linear for moves,
    /// InOutBack for scaling and fades.
    /// </summary>
    private static Ease GetEase(int position, Ease fallback) =>
        Get<string>(position) is { } name ? Eases.Parse(name) : fallback;
}

using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.Lobby;

/// <summary>
/// Opens a popup with a bounce, a fade and a sound, closes it with a shrink and a fade, and drives its animators. The
/// body takes no touches until it has bounced open, nor once it closes: the later clicks of a quick double or triple
/// click would otherwise land on whatever button of the popup happens to grow under the pointer, or go on acting on a
/// popup that has closed. The popup itself takes them meanwhile, so that none reaches what lies under it.
/// </summary>
public sealed class ZorpPopupAnimation : Behaviour, IFrameClosing
{
    public const string kDefaultOpenStateName = "Open";
    public const string kDefaultCloseStateName = "Close";

    private const string libName = "ZorpPopup";
    private const int UsualSoundId = 661;
    private const float StartScale = 0.92f;
    private const float StepSeconds = 0.1f;
    private const float CloseSeconds = 0.2f;
    private const float EndScale = 0.9f;

    private static readonly (float Scale, Ease Ease)[] sBounce =
        [(1.2f, Ease.InSine), (0.96f, Ease.Linear), (1, Ease.OutSine)];

    /// <summary>The body, which is scaled and, if it has a panel, faded in.</summary>
    [Authored] public Scenelet? mTarget;

    /// <summary>The backdrop, whose panel is faded in.</summary>
    [Authored] public Scenelet? mFullscreen;

    private readonly List<Animator> animatorsList = [];
    private Vector3 originalPos;
    private Vector3 originalScale = Vector3.One;
    private Panel? originalCanvasGroup;
    private Panel? originalFullscreen;
    private Sequence mBounce;
    private Sequence mClosing;

    /// <summary>Set while the popup closes.</summary>
    private Action? mDestroy;

    private static ZorpPopupAnimation? Self => GetScenelet(1)?.Get<ZorpPopupAnimation>();

    public static void Register()
    {
        using (RgsM(libName))
        {
            FunctionX("ShowPopup", SCRIPT_ShowPopup);
            FunctionX("PopupState", () => Self?.PopupAnimatorState(Get<string>(2) ?? ""));
        }
    }

    /// <summary>
    /// Plays the opening, and calls back when the bounce has ended. An earlier bounce ends; its fades run on.
    /// </summary>
    public void ShowPopup(Action? callback, int efxSoundId)
    {
        if (mDestroy is not null)
            return;
        string id = InstanceId.X_IntToString();
        Tween.KillAll(id);
        AudioSourceMgr.PlaySound(efxSoundId, mode: AudioSourceMgr.PlayMode.Frame);

        if (mTarget.OrNull()?.Transform is { } body)
        {
            body.Scenelet.Active = true;
            (body.LocalPosition, body.LocalScale) = (originalPos, originalScale * StartScale);
            SetArrived(false);
            mBounce = Sequence.Create(id).WithTarget(this).WhenDone(() =>
            {
                SetArrived(true);
                callback?.Invoke();
            });
            foreach ((float scale, Ease ease) in sBounce)
                mBounce.Append(body.TweenScale(originalScale * scale, StepSeconds).WithEase(ease));
        }

        FadeIn(originalCanvasGroup, delay: 0, seconds: 0.1f, Ease.OutCubic);
        FadeIn(originalFullscreen, delay: 0.1f, seconds: 0.2f, Ease.OutSine);
    }

    /// <summary>
    /// Shrinks the body and fades the popup out, in unscaled time, as a paused game closes its pause menu. False when the
    /// popup is not active, which then goes at once.
    /// </summary>
    public bool PlayClosing(Action destroy)
    {
        if (!Scenelet.IsActiveInTree)
            return false;
        string id = InstanceId.X_IntToString();
        Tween.KillAll(id);
        SetArrived(false);
        mDestroy = destroy;

        // Easing in, the popup is still plain to see, and to touch, in the last frame before it goes.
        mClosing = Sequence.Create(id).WithTarget(this).Unscaled().WhenDone(FinishClosing);
        if (mTarget.OrNull()?.Transform is { } body)
            mClosing.Insert(0, body.TweenScale(originalScale * EndScale, CloseSeconds).WithEase(Ease.InQuad));
        if (Scenelet.Get<Panel>() is { } panel)
            mClosing.Insert(0, panel.TweenFade(0, CloseSeconds).WithEase(Ease.InQuad));
        return true;
    }

    /// <summary>
    /// Sets a trigger on the animators that know it, withdrawing a pending opening or closing on all.
    /// </summary>
    public void PopupAnimatorState(string triggerName)
    {
        foreach (Animator animator in animatorsList)
            animator.OrNull()?.ReplaceTrigger([kDefaultOpenStateName, kDefaultCloseStateName], triggerName);
    }

    protected override void OnCreate()
    {
        if (mTarget.IsAlive())
            (originalPos, originalScale) = (mTarget.Transform.LocalPosition, mTarget.Transform.LocalScale);
        Scenelet.GetAllInChildren(animatorsList);
        originalCanvasGroup = mTarget.OrNull()?.Get<Panel>();
        originalFullscreen = mFullscreen.OrNull()?.Get<Panel>();
    }

    /// <summary>
    /// A bounce that something else killed would leave the body untouchable for good, and a closing the popup in the
    /// way of every touch.
    /// </summary>
    protected override void OnUpdate()
    {
        if (mDestroy is not null)
        {
            if (!mClosing.IsActive)
                FinishClosing();
        }
        else if (originalCanvasGroup is { TakesTouches: false } && !mBounce.IsActive)
            SetArrived(true);
    }

    protected override void OnDisable()
    {
        SetArrived(true);
        FinishClosing();
    }

    private void FinishClosing()
    {
        Action? destroy = mDestroy;
        mDestroy = null;
        destroy?.Invoke();
    }

    private void SetArrived(bool arrived)
    {
        if (originalCanvasGroup.IsAlive())
            originalCanvasGroup.TakesTouches = arrived;
    }

    private static int SCRIPT_ShowPopup(LuaStack L)
    {
        Self?.ShowPopup(
            L.TypeAt(2) == LuaType.Function ? MakeDelegateV(Get<LuaFunction>(2)) : null,
            L.IsNumber(3) ? Get<int>(3) : UsualSoundId);
        return 0;
    }

    private static void FadeIn(Panel? panel, float delay, float seconds, Ease ease)
    {
        if (!panel.IsAlive())
            return;
        panel.Alpha = 0;
        _ = new TaskCoroutine(CoFadeIn(panel, seconds, ease), delay);
    }

    private static IEnumerator CoFadeIn(Panel panel, float seconds, Ease ease)
    {
        if (!panel.IsAlive())
            yield break;
        panel.Alpha = 0;
        yield return panel.TweenFade(1, seconds).WithEase(ease);
    }
}

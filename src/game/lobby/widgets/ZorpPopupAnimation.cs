using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.Lobby;

/// <summary>
/// Opens a popup with a bounce, a fade and a sound, and drives its animators. The body takes no touches until it has
/// bounced open: the second click of a double click on what opened it would otherwise land on whatever button of the
/// popup happens to grow under the pointer.
/// </summary>
public sealed class ZorpPopupAnimation : Behaviour
{
    public const string kDefaultOpenStateName = "Open";
    public const string kDefaultCloseStateName = "Close";

    private const string libName = "ZorpPopup";
    private const int UsualSoundId = 661;
    private const float StartScale = 0.92f;
    private const float StepSeconds = 0.1f;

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

    /// <summary>A bounce that something else killed would leave the body untouchable for good.</summary>
    protected override void OnUpdate()
    {
        if (originalCanvasGroup is { TakesTouches: false } && !mBounce.IsActive)
            SetArrived(true);
    }

    protected override void OnDisable() => SetArrived(true);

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

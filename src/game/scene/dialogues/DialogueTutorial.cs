using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.VardoUIPrefs;

namespace Grelvo.Scene;

/// <summary>
/// The view of a tutorial: the darkened screen with its cut-out, the text window, the finger and the arrow. The static
/// operations work on the view that the scripts have linked, and do nothing without one.
/// </summary>
public sealed class DialogueTutorial : Behaviour
{
    /// <summary>Not quite clear, so that the fill goes on taking presses.</summary>
    private const float ClearAlpha = 0.008f;

    private const float WindowAlpha = 150 / 255f;
    private const float CutOutAlpha = 144 / 255f;
    private const float FadeSeconds = 0.2f;
    private const float CutOutDepth = 0.1f;

    [Authored] public Scenelet? BlackFill;
    [Authored] public Scenelet? WindowSmall;

    private Pointer? finger;
    private Pointer? arrow;
    private Scenelet? mCircleMask;
    private ZorpLazyTexture? mBlackScreen;
    private Typewriter? mTypewriter;
    private IllustrateNode? mTutorial;

    /// <summary>The linked view.</summary>
    public static DialogueTutorial? mInstance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>The linked view, once it has been given a node.</summary>
    private static DialogueTutorial? Illustrated => mInstance?.mTutorial == null ? null : mInstance;

    public static void ClickToLinkTutorial(DialogueTutorial dialogue) => mInstance = dialogue;

    public static void CloseToLinkTutorial() => mInstance = null;

    public static void LinkToIllustrate(IllustrateNode? node) => mInstance?.mTutorial = node;

    /// <summary>Whether a tap counts: not without a view, and not while a node's finger has yet to show.</summary>
    public static bool GetIsCheckClick() =>
        mInstance is { } view && (view.mTutorial is not { mIsFingerMask: true } || view.finger is { IsShown: true });

    /// <summary>Shows the window over a dark screen, or lets the darkness go, as the node says.</summary>
    public static void PopupWindowSmall()
    {
        if (mInstance is not { mTutorial: { } node } view)
            return;

        if (node.mIsPopupType)
        {
            view.WindowSmall?.Active = true;
            view.WindowSmall?.Transform.LocalPosition = new Vector3(0, node.mPosY, 0);
            view.FadeTo(WindowAlpha);
        }
        else if (!node.mIsCircleMask)
        {
            view.FadeTo(ClearAlpha);
        }
    }

    public static void HideWindowSmall()
    {
        if (mInstance is not { } view)
            return;

        EndToTypewriter();
        view.WindowSmall?.Active = false;

        // After a quick tap the fade is still running, and would bring the darkness back.
        Tween.KillAll(view.mBlackScreen);
        view.mBlackScreen?.Alpha = ClearAlpha;
        StopFingerAnimation();
        StopArrowAnimation();
    }

    /// <summary>Puts the finger and the cut-out on objects, if the node has them. Any old cut-out goes.</summary>
    public static void SetData(Scenelet? fingerTarget, Scenelet? circleTarget)
    {
        if (mInstance is not { mTutorial: { } node } view)
            return;

        view.mCircleMask?.Active = false;
        if (!node.mIsFingerMask)
        {
            StopFingerAnimation();
            return;
        }

        if (fingerTarget.IsAlive())
            StartFingerAnimation(fingerTarget.Transform.Position);
        if (node.mIsCircleMask && circleTarget.IsAlive())
            view.ShowCutOut(circleTarget.Transform.Position);
    }

    public static void StartFingerAnimation(Vector3 position) => Illustrated?.finger?.Show(position);

    public static void StartArrowAnimation(Vector3 position) => Illustrated?.arrow?.Show(position);

    public static void StopFingerAnimation() => Illustrated?.finger?.Hide();

    public static void StopArrowAnimation() => Illustrated?.arrow?.Hide();

    /// <summary>Empties the window's text.</summary>
    public static void EndToTypewriter()
    {
        mInstance?.mTypewriter?.Finish();
        mInstance?.mTypewriter?.Label?.Text = "";
    }

    /// <summary>A world point in the view's own plane.</summary>
    public Vector3 WorldPointToLocal(Vector3 point) => Transform.ToLocal(point) with { Z = 0 };

    protected override void OnCreate()
    {
        mCircleMask = GO_FindCall_X(BlackFill, "CircleMask");
        mCircleMask?.Active = false;
        WindowSmall?.Active = false;
        mTypewriter = GO_FindCall_X(WindowSmall, "TEXT")?.Get<Typewriter>();
        finger = FindPointer("finger");
        arrow = FindPointer("arrow");
        mBlackScreen = BlackFill?.Get<ZorpLazyTexture>();
        mBlackScreen?.Alpha = ClearAlpha;
    }

    protected override void OnDisable()
    {
        finger?.Hide();
        arrow?.Hide();
    }

    private Pointer? FindPointer(string name)
    {
        Pointer? pointer = GO_FindCall_X(Scenelet, name) is { } child ? new Pointer(this, child) : null;
        pointer?.Hide();
        return pointer;
    }

    private void FadeTo(float alpha)
    {
        if (mBlackScreen != null)
            UiTweenPresets.DoFade(mBlackScreen, alpha, FadeSeconds);
    }

    private void ShowCutOut(Vector3 center)
    {
        center.Z += CutOutDepth;
        mCircleMask?.Active = true;
        FadeTo(CutOutAlpha);
        BlackFill?.Transform.Position = new Vector3(0, 0, center.Z);
        mCircleMask?.Transform.Position = center;
    }

    /// <summary>The finger or the arrow, which pulses for as long as it shows.</summary>
    private sealed class Pointer(DialogueTutorial view, Scenelet picture)
    {
        private const float PressedScale = 0.8f;
        private const float PressSeconds = 0.5f;

        private Tween mPulse;

        public bool IsShown => picture.IsActiveInTree;

        public void Show(Vector3 worldPoint)
        {
            mPulse.Kill();
            picture.Active = true;
            picture.Transform.LocalPosition = view.WorldPointToLocal(worldPoint);
            picture.Transform.LocalScale = Vector3.One;
            mPulse = picture.Transform.TweenScale(PressedScale, PressSeconds)
                .WithEase(Ease.Linear).WithLoops(Tween.Endless, LoopMode.Yoyo);
        }

        public void Hide()
        {
            mPulse.Kill();
            picture.Active = false;
        }
    }
}

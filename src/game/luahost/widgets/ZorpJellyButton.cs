/*
 * Turns pointer events on a button into animator triggers. Press, hover and drag all go through
 * Notify, which drops them unless the button is interactable, makes sure the animator has been
 * looked up, and passes a state to DoStateTransition. That records the state and fires the trigger
 * of the same index, so a repeated state fires nothing. Setting interactable takes the same road
 * without the check.
 */
using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>A button whose look an animator plays: each state is entered by a trigger.</summary>
public sealed class ZorpJellyButton : Behaviour, IUiEvents
{
    public const string kDefaultNormalStateName = "Normal";
    public const string kDefaultHoverStateName = "Highlighted";
    public const string kDefaultPressedStateName = "Pressed";
    public const string kDefaultDisabledStateName = "Disabled";

    /// <summary>By <see cref="JellyState"/>.</summary>
    private static readonly string[] sTriggers =
        [kDefaultNormalStateName, kDefaultHoverStateName, kDefaultPressedStateName, kDefaultDisabledStateName];

    private bool mStarted;
    private Animator? mAnimator;

    /// <summary>
    /// The values index sTriggers, so a state added or moved here needs its trigger at the same
    /// place there.
    /// </summary>
    public enum JellyState
    {
        Normal,
        Hover,
        Pressed,
        Disabled,
    }

    public JellyState mState { get; private set; }

    /// <summary>The enabled flag of the button's collider.</summary>
    public bool interactable
    {
        get => Enabled && InteractableComponent.HitAreaOf(Scenelet) is { Enabled: true };
        set
        {
            (InteractableComponent.HitAreaOf(Scenelet) ?? (Behaviour)this).Enabled = value;
            // The animator has to be looked up first: otherwise the state would be recorded and
            // its trigger lost, and asking again for the same state does nothing.
            OnInit();
            DoStateTransition(value ? JellyState.Normal : JellyState.Disabled);
        }
    }

    public void OnPress(bool pressed)
    {
        if (UiInput.Current is not { } touch)
            return;
        // After a release, a mouse still over the button leaves it in Hover; a lifted finger
        // hovers over nothing, so a touch ends in Normal.
        bool staysUnderMouse = touch.IsMouse && touch.Hovered == Scenelet;
        Notify(pressed ? JellyState.Pressed : staysUnderMouse ? JellyState.Hover : JellyState.Normal);
    }

    public void OnHover(bool over) => Notify(over ? JellyState.Hover : JellyState.Normal);

    public void OnDragOver() => Notify(JellyState.Pressed);

    public void OnDragOut() => Notify(JellyState.Normal);

    /// <summary>Does nothing while the button's object is inactive.</summary>
    public void DoStateTransition(JellyState toState)
    {
        if (!Scenelet.IsActiveInTree || mState == toState)
            return;
        mState = toState;
        if (Enum.IsDefined(toState))
            TriggerAnimation(sTriggers[(int)toState]);
    }

    /// <summary>Fires one trigger in place of any state's that is still pending.</summary>
    public void TriggerAnimation(string triggerName)
    {
        if (triggerName.Length > 0 && mAnimator is { IsActiveAndEnabled: true, Controller: not null })
            mAnimator.ReplaceTrigger(sTriggers, triggerName);
    }

    protected override void OnFirstFrame()
    {
        OnInit();
        if (!interactable)
            DoStateTransition(JellyState.Disabled);
    }

    protected override void OnEnable()
    {
        // Skipped until OnInit has run; after that, it brings the look in line with a pointer that
        // came or went meanwhile.
        if (mStarted)
            OnHover(UiInput.Hovered == Scenelet);
        // A press still held on the button wins over mere hovering.
        if (UiInput.Current?.Pressed == Scenelet)
            OnPress(true);
        else if (UiInput.Current?.Hovered == Scenelet)
            OnHover(true);
    }

    protected override void OnDisable()
    {
        if (!mStarted || mState == JellyState.Normal)
            return;
        Transform.LocalScale = Vector3.One;
        DoStateTransition(JellyState.Normal);
    }

    private void OnInit()
    {
        if (mStarted)
            return;
        mStarted = true;
        mAnimator = Scenelet.GetInChildren<Animator>();
    }

    private void Notify(JellyState state)
    {
        if (!interactable)
            return;
        OnInit();
        DoStateTransition(state);
    }
}

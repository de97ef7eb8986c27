/*
 * Process handles one frame of input in a fixed order: touches and mouse buttons, then hover and
 * wheel, then text and keys, then the tooltip. Each pointer has a UiTouch that lives on between
 * frames, and Follow leads it through Press, Move and Release, which tell drag, drop and click
 * apart. Hit tests settle what a touch is over, while the object it pressed keeps receiving the
 * drag and the release. Selection, hover, the last click and the tooltip are shared by the
 * pointers. Events go out through Send, and their handlers may change this state while a step is
 * still running.
 */
namespace Grelvo.Platform.Ui;

/// <summary>Turns the frame's touches, wheel and keys into <see cref="IUiEvents"/>.</summary>
public static class UiInput
{
    /// <summary>In UI units.</summary>
    private const float DragThreshold = 10;

    /// <summary>
    /// Measured from release to release, since a click is only known then.
    /// </summary>
    private const double DoubleClickSeconds = 0.35;
    private const double TooltipSeconds = 1;

    /// <summary>
    /// Entries stay after a release and serve the next press with the same id, so Press has to
    /// reset what the last gesture left.
    /// </summary>
    private static readonly Dictionary<int, UiTouch> sTouches = [];

    // A handler may cause further events, so the receivers of nested events stack up in this one list.
    private static readonly List<IUiEvents> sReceivers = [];

    private static Scenelet? sSelected;
    private static Scenelet? sHovered;
    private static Scenelet? sLastClicked;
    private static double sLastClickTime;
    private static Scenelet? sTooltipOwner;
    private static double sTooltipTime;
    private static bool sIsTooltipShown;

    /// <summary>The touch behind the event that is being handled; null outside one.</summary>
    public static UiTouch? Current { get; private set; }

    /// <summary>The world point of the last hit.</summary>
    public static Vector3 LastHitPoint { get; private set; }

    /// <summary>The object under the mouse, which stays the same while the button is down.</summary>
    public static Scenelet? Hovered => sHovered.OrNull();

    /// <summary>What the last press hit; null after a press on nothing. It gets the keys.</summary>
    public static Scenelet? Selected
    {
        get => sSelected.OrNull();
        set
        {
            if (value == sSelected)
                return;
            (Scenelet? old, sSelected) = (sSelected, value);
            // The field has changed by now, so a handler that reads Selected finds the new object.
            Send(old, static events => events.OnSelect(false));
            // The old object's handler may have selected something else; announcing this value
            // then would leave two objects believing they are selected.
            if (sSelected == value)
                Send(value, static events => events.OnSelect(true));
        }
    }

    /// <summary>The object that a press on this pixel would hit.</summary>
    public static Scenelet? ObjectAt(Vector2 pixel) => HitTest.At(Viewport.ToWorld(pixel))?.Scenelet;

    internal static void Process()
    {
        bool usesMouseButton = false;
        foreach (Touch touch in Input.Touches)
        {
            // Every button hits and selects as the left one does: the board refuses a press while anything is
            // selected, so a button that skipped this would reach the board through whatever covers it.
            usesMouseButton |= touch.IsMouse;
            // A cancelled touch ends where it was last seen, and drags nothing on its way out.
            Vector2 position = touch.Stage == TouchStage.Cancelled ? touch.Position - touch.Delta : touch.Position;
            Follow(Track(touch.Id, position), touch.Stage);
        }

        // While a mouse button is in use, Follow aims the mouse instead: hover changes only on the
        // press, and the wheel reaches nobody.
        if (!usesMouseButton)
            Hover(Track(Touch.MouseId, Input.MousePosition));
        // Keys, and a tooltip that falls due, come from no touch.
        Current = null;
        Type();
        ShowTooltipIfDue();
    }

    /// <summary>
    /// Forgets the state without sending events, so no object hears that it lost the selection, the
    /// hover or its tooltip.
    /// </summary>
    internal static void Reset()
    {
        sTouches.Clear();
        sSelected = sHovered = sLastClicked = sTooltipOwner = null;
        sIsTooltipShown = false;
        Current = null;
    }

    private static UiTouch Track(int id, Vector2 position)
    {
        if (!sTouches.TryGetValue(id, out UiTouch? touch))
            sTouches[id] = touch = new UiTouch(id);
        (touch.LastPosition, touch.Position) = (touch.Position, position);
        return Current = touch;
    }

    private static void Aim(UiTouch touch)
    {
        // Outside the safe area nothing is hit, and LastHitPoint keeps its earlier value.
        touch.Hovered = Viewport.SafeArea.Contains(touch.Position) ? ObjectAt(touch.Position) : null;
        if (touch.Hovered is { } hit)
            LastHitPoint = new Vector3(Viewport.ToWorld(touch.Position), hit.Transform.Position.Z);
    }

    private static void Follow(UiTouch touch, TouchStage stage)
    {
        if (stage == TouchStage.Pressed)
        {
            Press(touch);
            return;
        }

        // A release moves first too, so its last stretch can still start a drag and the object
        // under it is up to date.
        Move(touch);
        if (stage is TouchStage.Released or TouchStage.Cancelled)
            Release(touch, stage == TouchStage.Cancelled);
    }

    private static void Press(UiTouch touch)
    {
        Aim(touch);
        touch.Pressed = touch.Hovered;
        (touch.LastPosition, touch.TotalDelta) = (touch.Position, Vector2.Zero);
        (touch.IsDragging, touch.CanClick) = (false, true);
        if (touch.IsMouse)
            HoverOver(touch.Hovered);
        // Holding a finger on an object thus brings up its tooltip. For the mouse, the press hides
        // a shown tooltip and starts the wait again.
        ArmTooltip(touch.Pressed);
        Selected = touch.Pressed;
        Send(touch.Pressed, static events => events.OnPress(true));
    }

    private static void Move(UiTouch touch)
    {
        Scenelet? left = touch.Hovered;
        Vector2 delta = touch.Position - touch.LastPosition;
        touch.TotalDelta += delta;
        Aim(touch);
        if (touch.Pressed is null)
            return;

        // The step that starts a drag carries the whole movement since the press: with a threshold
        // of 10 pixels, moves of 6 and 7 in one direction give a first OnDrag of 13. It also
        // counts as coming from the pressed object, which hears OnDragOut at once if the touch is
        // already off it.
        if (!touch.IsDragging)
        {
            // Scales UI units to pixels: on a viewport twice the design height, the touch must
            // move more than 20 pixels.
            if (touch.TotalDelta.Length() <= DragThreshold * Viewport.Height / Viewport.DesignHeight)
                return;
            (touch.IsDragging, delta, left) = (true, touch.TotalDelta, touch.Pressed);
            ArmTooltip(null);
            Send(touch.Pressed, static events => events.OnDragStart());
        }

        if (touch.Hovered != left)
        {
            Send(left, static events => events.OnDragOut());
            Send(touch.Hovered, static events => events.OnDragOver());
        }

        if (delta != Vector2.Zero)
            Send(touch.Pressed, delta, static (events, moved) => events.OnDrag(moved));
    }

    private static void Release(UiTouch touch, bool isCancelled)
    {
        (Scenelet? pressed, Scenelet? under) = (touch.Pressed, touch.Hovered);
        ArmTooltip(null);
        if (touch.IsDragging)
        {
            if (under != pressed)
                Send(under, static events => events.OnDragOut());
            Send(pressed, static events => events.OnDragEnd());
        }

        // Sent for a cancelled touch as well, so that a pressed look can be undone; the click or
        // drop comes after it.
        Send(pressed, static events => events.OnPress(false));
        if (pressed is not null && !isCancelled)
        {
            // A drag that ends elsewhere can only drop, and over nothing it does not even that.
            // One that returns to the pressed object still clicks, unless CanClick was cleared.
            if (touch.IsDragging && under != pressed)
                Send(under, pressed, static (events, dropped) => events.OnDrop(dropped));
            else if (touch.CanClick && (under == pressed || IsStillClickable(pressed)))
                Click(pressed);
        }

        (touch.Pressed, touch.IsDragging) = (null, false);
    }

    /// <summary>A button that squashes may have shrunk away from under a finger that has not moved.</summary>
    private static bool IsStillClickable(Scenelet pressed) =>
        pressed.Get<BoxCollider>() is { IsActiveAndEnabled: true } && Viewport.SeesDepth(pressed.Transform.Position.Z);

    private static void Click(Scenelet target)
    {
        // A second click clears the remembered target, so three quick clicks give one double click
        // and the third begins a new pair.
        bool isSecond = target == sLastClicked && Clock.UnscaledTime - sLastClickTime <= DoubleClickSeconds;
        (sLastClicked, sLastClickTime) = (isSecond ? null : target, Clock.UnscaledTime);
        Send(target, static events => events.OnClick());
        if (isSecond)
            Send(target, static events => events.OnDoubleClick());
    }

    private static void Hover(UiTouch mouse)
    {
        Aim(mouse);
        HoverOver(mouse.Hovered);
        if (Input.Wheel != 0)
            Send(mouse.Hovered, Input.Wheel, static (events, notches) => events.OnScroll(notches));
    }

    private static void HoverOver(Scenelet? target)
    {
        // Staying on the same object must not restart the tooltip's wait.
        if (target == sHovered)
            return;
        (Scenelet? left, sHovered) = (sHovered, target);
        ArmTooltip(target);
        Send(left, static events => events.OnHover(false));
        Send(target, static events => events.OnHover(true));
    }

    private static void Type()
    {
        // The target is fixed for the frame: if a key's handler selects another object, the
        // remaining keys still go to the first.
        if (Selected is not { IsActiveInTree: true } target)
            return;
        if (Input.TypedText.Length > 0)
            Send(target, Input.TypedText, static (events, text) => events.OnText(text));
        foreach (Key key in Input.PressedKeys)
        {
            Send(target, key, static (events, pressed) => events.OnKey(pressed));
            if (key == Key.Enter)
                Send(target, static events => events.OnSubmit());
        }
    }

    /// <summary>
    /// Hides a shown tooltip on its old owner before the new wait begins; a null owner just disarms
    /// it.
    /// </summary>
    private static void ArmTooltip(Scenelet? owner)
    {
        if (sIsTooltipShown)
            Send(sTooltipOwner, static events => events.OnTooltip(false));
        (sTooltipOwner, sTooltipTime, sIsTooltipShown) = (owner, Clock.UnscaledTime + TooltipSeconds, false);
    }

    private static void ShowTooltipIfDue()
    {
        if (sIsTooltipShown || !sTooltipOwner.IsAlive() || Clock.UnscaledTime < sTooltipTime)
            return;
        sIsTooltipShown = true;
        Send(sTooltipOwner, static events => events.OnTooltip(true));
    }

    private static void Send(Scenelet? target, Action<IUiEvents> notify) =>
        Send(target, notify, static (events, plain) => plain(events));

    private static void Send<T>(Scenelet? target, T argument, Action<IUiEvents, T> notify)
    {
        // Marks where this call's receivers begin. With three in the list, a nested call starts at
        // 3 and removes its own before returning, so the outer indices stay valid.
        int first = sReceivers.Count;
        target.OrNull()?.GetAll(sReceivers);
        for (int i = first; i < sReceivers.Count; i++)
        {
            try
            {
                // An earlier receiver may have destroyed this one.
                if (((Component)sReceivers[i]).IsAlive())
                    notify(sReceivers[i], argument);
            }
            catch (Exception exception)
            {
                // Catching inside the loop lets the other receivers hear the event and the
                // clean-up below run.
                EngineLog.Exception(exception, target);
            }
        }

        sReceivers.RemoveRange(first, sReceivers.Count - first);
    }
}

using Grelvo.LuaHost;
using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

/// <summary>
/// Lets a finger carry its object about in the <see cref="DragDropRoot"/>. On release the object goes back to its
/// station under its parent, unless the release hook decides otherwise.
/// </summary>
public sealed class DragDropItem : Behaviour, IUiEvents
{
    /// <summary>Touch ids below this are the mouse's other buttons.</summary>
    private const int LowestTouchId = Touch.MouseId;

    /// <summary>Leaves out the jump over the drag threshold.</summary>
    [Authored] public bool smoothDragStart = true;

    private readonly LuaFunctionMap callbackFunc = new();
    private bool mPressed;
    private Transform? mParent;
    private Vector3 mBasedStation;
    private Vector2 mDragStartOffset;
    private Vector2 mLastPos;

    /// <summary>The touch that is dragging the item; null while none is.</summary>
    private UiTouch? mDragTouch;

    /// <summary>Gets the item's object.</summary>
    public Action<Scenelet>? onDragDropStart { get; set; }

    /// <summary>Gets the item's object and the one under the finger. A release over nothing is not reported.</summary>
    public Action<Scenelet, Scenelet>? onDragDropRelease { get; set; }

    /// <summary>Whether the item stays where it is dropped.</summary>
    public bool StayWhenRelease { get; set; }

    /// <summary>Whether a release over nothing moves the station there.</summary>
    public bool StayDragFree { get; set; }

    /// <summary>True while the item is in the drag layer.</summary>
    public bool Staying => DragDropRoot.root is { } root && Transform.Parent == root;

    /// <summary>The enabled flag of the item's collider.</summary>
    public bool interactable
    {
        get => InteractableComponent.HitAreaOf(Scenelet)?.Enabled ?? false;
        set => InteractableComponent.HitAreaOf(Scenelet)?.Enabled = value;
    }

    /// <summary>The object's item, added when it has none.</summary>
    public static DragDropItem GetScript(Scenelet target) => target.GetOrAdd<DragDropItem>();

    /// <inheritdoc cref="LuaFunctionMap.Set"/>
    public void SetScriptFunc(string name, LuaFunction? function) => callbackFunc.Set(name, function);

    public void ClearScriptFunc() => callbackFunc.Clear();

    /// <summary>Moves the station, not the item. Nothing happens before the first drag.</summary>
    /// <param name="worldPosition">Where the station is to be.</param>
    /// <param name="constraint">Whether it is kept inside the parent's clip region, which must then have one.</param>
    public void SnapToStation(Vector3 worldPosition, bool constraint)
    {
        if (!mParent.IsAlive())
            return;

        Vector3 station = mParent.ToLocal(worldPosition);
        if (!constraint)
        {
            mBasedStation = station;
        }
        else if (mParent.Scenelet.Get<Panel>() is { Clips: true } panel)
        {
            Rect bounds = Rect.Around(station.AsVector2(), Widget.MeasureBounds(Transform, mParent).Size);
            mBasedStation = station + new Vector3(panel.ConstrainOffset(bounds), 0);
        }
    }

    /// <summary>Brings the item home, also one that was staying.</summary>
    public void RecycleStation()
    {
        StayWhenRelease = false;
        if (!mParent.IsAlive())
            return;
        Transform.SetParent(mParent, keepWorld: true);
        Transform.LocalPosition = mBasedStation with { Z = 0 };
        Transform.LocalAngles = Vector3.Zero;
    }

    /// <summary>Ends a drag as a release over <paramref name="surface"/> would.</summary>
    public void StopDragging(Scenelet? surface)
    {
        if (mDragTouch is null)
            return;

        mDragTouch = null;
        interactable = true;
        if (surface.IsAlive())
            onDragDropRelease?.Invoke(Scenelet, surface);
        else if (StayDragFree)
            SnapToStation(Transform.Position, constraint: true);

        if (!StayWhenRelease)
            RecycleStation();
    }

    public void OnPress(bool pressed)
    {
        // Another finger that was resting on the item must not end the drag half-way.
        if (UiInput.Current is not { Id: >= LowestTouchId } touch || (mDragTouch is not null && mDragTouch != touch))
            return;
        if (pressed && !mPressed)
            mLastPos = UiInput.LastHitPoint.AsVector2();
        mPressed = pressed;
    }

    public void OnDragStart()
    {
        if (Enabled && mPressed && mDragTouch is null && UiInput.Current is { Id: >= LowestTouchId } touch)
            StartDragging(touch);
    }

    public void OnDrag(Vector2 delta)
    {
        if (!Enabled || mDragTouch is not { } touch || touch != UiInput.Current)
            return;

        touch.CanClick = false;
        Vector2 point = Viewport.ToWorld(touch.Position - mDragStartOffset);
        var offset = new Vector3(point - mLastPos, 0);
        mLastPos = point;
        Transform.LocalPosition += Transform.Parent?.DisplacementToLocal(offset) ?? offset;
    }

    public void OnDragEnd()
    {
        if (Enabled && mDragTouch == UiInput.Current)
            StopDragging(mDragTouch?.Hovered);
    }

    protected override void OnDisable() => StopDragging(mDragTouch?.Hovered);

    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus)
            StopDragging(null);
    }

    protected override void OnDestroy()
    {
        (onDragDropStart, onDragDropRelease) = (null, null);
        ClearScriptFunc();
    }

    private void StartDragging(UiTouch touch)
    {
        mDragTouch = touch;
        mDragStartOffset = smoothDragStart ? touch.TotalDelta : Vector2.Zero;
        interactable = false;
        if (!Staying)
        {
            (mParent, mBasedStation) = (Transform.Parent, Transform.LocalPosition);
            if (DragDropRoot.root is { } root)
                Transform.SetParent(root, keepWorld: true);
        }

        Transform.LocalPosition = Transform.LocalPosition with { Z = 0 };
        onDragDropStart?.Invoke(Scenelet);
    }
}

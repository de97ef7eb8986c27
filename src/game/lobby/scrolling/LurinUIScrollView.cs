using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

/// <summary>
/// Turns drags and the wheel into movement with momentum and a spring back. It moves neither its panel nor the clip
/// region: whole units go to one driver, which moves the content. It is inert until that driver has woken it.
/// </summary>
public sealed class LurinUIScrollView : Behaviour
{
    /// <summary>The strength of the springs that bring content back or to a page.</summary>
    public const float SpringStrength = 13;

    private const float GlideDamping = 9;
    private const float WheelDamping = 20;
    private const float WheelPush = 0.05f;
    private const float MomentumShare = 0.67f * 0.02f;
    private const float LeastMomentum = 0.01f;
    private const float LeastMovement = 0.005f;
    private const float InBoundsTolerance = 0.001f;

    [Authored] public SideEffect side = SideEffect.ScrollUpDown;
    [Authored] public bool restrictWithinPanel = true;
    [Authored] public bool disableDragIfFits;
    [Authored] public DragEffect dragEffect = DragEffect.MomentumAndSpring;

    /// <summary>Leaves out the jump over the drag threshold.</summary>
    [Authored] public bool smoothDragStart = true;

    /// <summary>Multiplies every movement; 0 locks an axis.</summary>
    [Authored] public Vector3 scale = Vector3.One;

    /// <summary>0 turns the wheel off.</summary>
    [Authored] public float scrollWheelFactor;

    [Authored] public float momentumAmount = 35;

    /// <summary>Halves the movement while the content is out of bounds.</summary>
    [Authored] public bool iOSDragEmulation = true;

    private Rect? mBounds;
    private Vector3 mBasedOnDelta;
    private Vector2 mLastPos;
    private Vector3 mMomentum;
    private float mScroll;
    private bool mPressed;
    private bool mShouldMove;
    private Vector2 mDragStartOffset;
    private bool mDragStarted;
    private LurinUIScrollObjects? mTarget;
    private LurinUIScrollEndless? mPaging;

    /// <summary>Which driver moves the content.</summary>
    public enum SideEffect
    {
        None,

        /// <summary>A <see cref="LurinUIScrollObjects"/>.</summary>
        ScrollUpDown,

        /// <summary>A <see cref="LurinUIScrollEndless"/>.</summary>
        ScrollLoop,
        ScrollTile,
    }

    public enum DragEffect
    {
        None,
        Momentum,
        MomentumAndSpring,
    }

    public Action? onDragStarted { get; set; }

    /// <summary>Gets every movement, in whole units.</summary>
    public Action<Vector3>? onDragScroll { get; set; }

    /// <summary>Sent on the release that ends a drag.</summary>
    public Action? onDragFinished { get; set; }

    /// <summary>Null until <see cref="ForcePreAwake"/>.</summary>
    public Panel? panel { get; private set; }

    /// <summary>Of the content, in the view's space; kept until <see cref="InvalidateBounds"/>.</summary>
    public Rect bounds => mBounds ??= Widget.MeasureBounds(Transform, Transform);

    public bool shouldMoveHorizontally => Overhang.X > 0;

    public bool shouldMoveVertically => Overhang.Y > 0;

    /// <summary>In world units.</summary>
    public Vector3 currentMomentum
    {
        get => mMomentum;
        set => (mMomentum, mShouldMove) = (value, true);
    }

    private Vector2 Overhang =>
        panel is null ? Vector2.Zero : bounds.Size + 2 * panel.SoftEdges - panel.ClipRegion.Size;

    private bool HasDriver =>
        (side == SideEffect.ScrollUpDown && mTarget.IsAlive()) || (side == SideEffect.ScrollLoop && mPaging.IsAlive());

    private bool IsRestricted => restrictWithinPanel && panel is { Clips: true };

    /// <summary>Finds the panel and the driver. The driver calls it when it sets itself up.</summary>
    public void ForcePreAwake()
    {
        panel = Scenelet.Get<Panel>();
        if (side == SideEffect.ScrollLoop)
            mPaging = Scenelet.GetInChildren<LurinUIScrollEndless>();
        else if (side == SideEffect.ScrollUpDown)
            mTarget = Scenelet.GetInChildren<LurinUIScrollObjects>();
    }

    /// <summary>Makes the driver's present position the one it counts from.</summary>
    public void SaveBasePosition()
    {
        if (mPaging.IsAlive())
            mPaging.mBasedOnPos = mPaging.Transform.LocalPosition;
        else if (mTarget.IsAlive())
            mTarget.mBasedOnPos = mTarget.Transform.LocalPosition;
    }

    public void InvalidateBounds() => mBounds = null;

    /// <summary>The shift that would bring the content back into bounds.</summary>
    public Vector3 ConstrainOffset() => new(panel?.ConstrainOffset(bounds) ?? Vector2.Zero, 0);

    /// <summary>Brings the content back into bounds. False when it is in bounds already.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        Vector3 offset = ConstrainOffset();
        if (offset.Length() <= InBoundsTolerance)
            return false;

        if (instant || dragEffect != DragEffect.MomentumAndSpring)
        {
            MoveRelative(offset * scale);
            (mMomentum, mScroll) = (Vector3.Zero, 0);
        }
        else if (HasDriver)
        {
            SpringScroll.Begin(Scenelet, offset * scale, SpringStrength, side);
        }

        return true;
    }

    /// <summary>
    /// Hands the driver the whole units that have added up, rounding down. True when the bounds are stale.
    /// </summary>
    public bool MoveRelative(Vector3 relative)
    {
        mBasedOnDelta += relative;
        var step = new Vector3(MathF.Floor(mBasedOnDelta.X), MathF.Floor(mBasedOnDelta.Y), 0);
        mBasedOnDelta -= step;
        if (step != Vector3.Zero)
        {
            InvalidateBounds();
            onDragScroll?.Invoke(step);
        }

        return mBounds is null;
    }

    /// <summary>As <see cref="MoveRelative"/>, by a displacement in world space.</summary>
    public void MoveAbsolute(Vector3 displacement) => MoveRelative(Transform.DisplacementToLocal(displacement));

    /// <summary>Lets the pager recycle its slots while a spring moves them.</summary>
    public void SpringDrag()
    {
        if (IsActiveAndEnabled)
            RecyclePages();
    }

    /// <summary>Stops a spring on the list's own object; one on the view's object runs on.</summary>
    public void DisableSpring() => mTarget.OrNull()?.Scenelet.Get<SpringScroll>()?.Enabled = false;

    public void RetrySpring() => mTarget.OrNull()?.Scenelet.Get<SpringScroll>()?.Enabled = true;

    public void Press(bool pressed)
    {
        if (smoothDragStart && pressed)
            (mDragStarted, mDragStartOffset) = (false, Vector2.Zero);
        if (!IsActiveAndEnabled)
            return;

        InvalidateBounds();
        mShouldMove = ShouldBeMove();
        if (!mShouldMove)
            return;

        mPressed = pressed;
        if (pressed)
        {
            (mMomentum, mScroll) = (Vector3.Zero, 0);
            DisableSpring();
            mLastPos = UiInput.LastHitPoint.AsVector2();
        }
        else if (mDragStarted)
        {
            if (IsRestricted && dragEffect == DragEffect.MomentumAndSpring)
                RestrictWithinBounds(false);
            onDragFinished?.Invoke();
        }
    }

    /// <summary>Follows the current touch for one drag event.</summary>
    public void Drag()
    {
        if (!IsActiveAndEnabled || !mShouldMove || UiInput.Current is not { } touch)
            return;

        touch.CanClick = false;
        if (smoothDragStart && !mDragStarted)
        {
            (mDragStarted, mDragStartOffset) = (true, touch.TotalDelta);
            onDragStarted?.Invoke();
        }

        Vector2 point = Viewport.ToWorld(touch.Position - (smoothDragStart ? mDragStartOffset : Vector2.Zero));
        Vector3 local = Transform.DisplacementToLocal(new Vector3(point - mLastPos, 0));
        Vector3 offset = Vector3.TransformNormal(local * scale, Transform.WorldMatrix);
        mLastPos = point;
        mMomentum += offset * (MomentumShare * momentumAmount);
        if (iOSDragEmulation && ConstrainOffset().Length() > LeastMovement)
            (offset, mMomentum) = (offset / 2, mMomentum / 2);

        MoveAbsolute(offset);
        if (IsRestricted && dragEffect != DragEffect.MomentumAndSpring)
            RestrictWithinBounds(true);
        RecyclePages();
    }

    /// <summary>Takes a turn of the wheel.</summary>
    public void Scroll(float delta)
    {
        if (!IsActiveAndEnabled || scrollWheelFactor == 0)
            return;

        DisableSpring();
        mShouldMove = ShouldBeMove();
        if (mScroll < 0 != delta < 0)
            mScroll = 0;
        mScroll += scrollWheelFactor * delta;
    }

    protected override void OnLateUpdate()
    {
        float seconds = Clock.UnscaledDelta;
        if (!mShouldMove || mPressed)
        {
            mScroll = 0;
            Spring.Damp(ref mMomentum, GlideDamping, seconds);
            return;
        }

        mMomentum -= scale * (mScroll * WheelPush);
        if (mMomentum.Length() <= LeastMomentum)
        {
            (mMomentum, mScroll, mShouldMove) = (Vector3.Zero, 0, false);
            return;
        }

        mScroll = Spring.Towards(mScroll, 0, WheelDamping, seconds);
        MoveAbsolute(Spring.Damp(ref mMomentum, GlideDamping, seconds));
        RecyclePages();
        if (IsRestricted)
            RestrictWithinBounds(false);
    }

    private void RecyclePages()
    {
        if (side == SideEffect.ScrollLoop && panel is not null)
            mPaging.OrNull()?.MoveDrag(panel.ClipRegion);
    }

    private bool ShouldBeMove()
    {
        if (!disableDragIfFits || panel is null)
            return !disableDragIfFits;

        (Rect content, Rect clip) = (bounds, panel.ClipRegion);
        return (scale.X != 0 && (content.Min.X < clip.Min.X || content.Max.X > clip.Max.X))
            || (scale.Y != 0 && (content.Min.Y < clip.Min.Y || content.Max.Y > clip.Max.Y));
    }
}

using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

/// <summary>
/// Passes presses, drags and the wheel from a collider to a scroll view. Inside a second view, the first movement of a
/// drag decides whose it is: a mainly sideways one belongs to the outer view.
/// </summary>
public sealed class LurinUIDragScrollView : Behaviour, IUiEvents
{
    /// <summary>Whether the view scrolls up and down inside one that scrolls sideways.</summary>
    [Authored] public bool ThisIsUpAndDown;

    /// <summary>Left out, it is the nearest view above.</summary>
    [Authored] public LurinUIScrollView? draggablePanel;

    private LurinUIScrollView? mScroll;
    private LurinUIScrollView? mAnotherScroll;
    private Owner mScrollThis;

    private enum Owner
    {
        Undecided,
        DragUpAndDown,
        DragAnother,
    }

    private LurinUIScrollView? Receiver => IsActiveAndEnabled ? mScroll.OrNull() : null;

    public void OnPress(bool pressed)
    {
        if (Receiver is not { } scroll)
            return;
        mScrollThis = Owner.Undecided;
        scroll.Press(pressed);
        mAnotherScroll.OrNull()?.Press(pressed);
    }

    public void OnDrag(Vector2 delta)
    {
        if (Receiver is not { } scroll)
            return;

        bool isSideways = MathF.Abs(delta.X) > MathF.Abs(delta.Y);
        if (mScrollThis == Owner.Undecided)
            mScrollThis = isSideways && mAnotherScroll.IsAlive() ? Owner.DragAnother : Owner.DragUpAndDown;

        if (mScrollThis == Owner.DragUpAndDown)
            scroll.Drag();
        else if (isSideways)
            mAnotherScroll.OrNull()?.Drag();
    }

    public void OnScroll(float delta) => Receiver?.Scroll(delta);

    protected override void OnFirstFrame()
    {
        mScroll = draggablePanel = draggablePanel.OrNull() ?? Scenelet.GetInParents<LurinUIScrollView>();
        if (ThisIsUpAndDown)
            mAnotherScroll = mScroll?.Transform.Parent?.Scenelet.GetInParents<LurinUIScrollView>();
    }
}

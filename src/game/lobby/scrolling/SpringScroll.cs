using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

/// <summary>
/// Springs the content of the scroll view on its object by an offset, and disables itself on arrival.
/// </summary>
public sealed class SpringScroll : Behaviour
{
    private const float mThresholdInst = 0.005f;

    private Vector3 mLastPos;
    private bool mRolls;

    /// <summary>The whole way, from where the spring started.</summary>
    public Vector3 target { get; set; }

    public float strength { get; private set; } = 10;

    /// <summary>Starts the object's spring, or starts it over. Only a view with a list or a pager moves.</summary>
    public static SpringScroll Begin(Scenelet go, Vector3 constrait, float strength, LurinUIScrollView.SideEffect side)
    {
        var spring = go.GetOrAdd<SpringScroll>();
        (spring.target, spring.strength, spring.mLastPos) = (constrait, strength, Vector3.Zero);
        spring.mRolls = side is LurinUIScrollView.SideEffect.ScrollUpDown or LurinUIScrollView.SideEffect.ScrollLoop;
        spring.Enabled = true;
        return spring;
    }

    protected override void OnUpdate()
    {
        if (!mRolls || Scenelet.Get<LurinUIScrollView>() is not { } scroll)
        {
            Enabled = false;
            return;
        }

        Vector3 before = mLastPos;
        mLastPos = Spring.Towards(mLastPos, target, strength, Clock.UnscaledDelta);
        Vector3 step = mLastPos - before;
        if (step.Length() > mThresholdInst && scroll.MoveRelative(step))
            scroll.SpringDrag();

        if (Vector3.Distance(target, mLastPos) <= mThresholdInst)
        {
            Enabled = false;
            scroll.MoveRelative(step);
            scroll.SpringDrag();
        }
    }
}

namespace Grelvo.Lobby;

// Bringing one page to the centre: on request, and on the release of a drag.
public sealed partial class LurinUIScrollEndless
{
    private const int NoPage = -1;

    // The page that was last centred, and the one that is nearest during the present drag.
    private int mCenterOnLastIndex = NoPage;
    private int mCenterOnLockedIndex = NoPage;

    /// <summary>Gets the id of a page as soon as it starts for the centre.</summary>
    public Action<int>? onDragingPage { get; set; }

    /// <summary>A page that is dragged no further than this springs back.</summary>
    public int GapOnSurf { get; set; } = 70;

    /// <summary>The page beyond which a release does not go on.</summary>
    public int mPagedMaxReach { get; set; }

    /// <summary>Whether the release of a drag centres a page.</summary>
    public bool CenterOnScroll
    {
        get;
        set
        {
            field = value;
            mScroll?.onDragFinished = value ? OnMomentumFinished : null;
        }
    }

    /// <summary>Relabels the slots around a page and brings it to the centre.</summary>
    public void SetCenterOnIndex(int centerOnItem, bool instant) =>
        CenterOn(SlotAt(RestrainScroll(centerOnItem, false)), instant);

    public void OnDragStarted()
    {
        if (!CenterOnScroll || mCenterOnLastIndex == NoPage)
            return;
        mCenterOnLockedIndex = mCenterOnLastIndex;
        mHorizontalScrollPos = SlotAt(GetToc(mCenterOnLastIndex)).normalize;
    }

    /// <summary>Centres the page that the drag was heading for.</summary>
    public void OnMomentumFinished()
    {
        if (PagedSide != Side.VerticalBottom && mPagedSlotsArray.Length > 0 && FindPageToCenter() is { } slot)
            CenterOn(slot, instant: false);
    }

    private void CenterOn(ScrollSurface slot, bool instant)
    {
        mCenterOnLastIndex = slot.gid;
        if (mScroll is not null)
        {
            Vector3 offset = -slot.Transform.LocalPosition * mScroll.scale;
            mScroll.currentMomentum = Vector3.Zero;
            if (instant)
            {
                // An earlier spring would carry the page past the centre.
                mScroll.Scenelet.Get<SpringScroll>()?.Enabled = false;
                mScroll.MoveRelative(offset);
            }
            else
            {
                SpringScroll.Begin(mScroll.Scenelet, offset, LurinUIScrollView.SpringStrength, mScroll.side);
            }
        }

        onDragingPage?.Invoke(slot.gid);
    }

    private ScrollSurface? FindPageToCenter()
    {
        int last = mCenterOnLastIndex;
        if (last == NoPage)
            return Scan(0, 1);

        ScrollSurface centred = SlotAt(GetToc(last));
        float place = Along(centred.Transform.LocalPosition);
        if (MathF.Floor(MathF.Abs(place)) <= GapOnSurf)
            return centred;
        if (MathF.Floor(place) > 0)
            return Scan(GetToc(IsHorizontal ? Math.Min(mCenterOnLockedIndex, last - 1) : last - 1), -1);

        int next = IsHorizontal ? Math.Max(mCenterOnLockedIndex, last + 1) : last + 1;
        return Math.Min(mPagedMaxReach, next) == last ? centred : Scan(GetToc(next), 1);
    }

    /// <summary>
    /// The shown slot nearest the centre, going round the ring from an index. It must lie on the side to which the
    /// scan goes, except that a horizontal pager takes the slot it starts from wherever it lies.
    /// </summary>
    private ScrollSurface? Scan(int start, int sense)
    {
        ScrollSurface? closest = null;
        float closestDistance = float.MaxValue;
        for (int i = 0; i < Math.Min(PAGING_NUM, mPagedSlotsArray.Length) - 1; i++)
        {
            ScrollSurface slot = SlotAt(start + sense * i);
            float place = Along(slot.Transform.LocalPosition);
            float distance = MathF.Floor(MathF.Abs(place));
            bool qualifies = sense * place > 0 || (i == 0 && IsHorizontal);
            if (qualifies && slot.Scenelet.IsActiveInTree && distance < closestDistance)
                (closest, closestDistance) = (slot, distance);
        }

        return closest;
    }

    /// <summary>In a vertical pager, page 0 stops at the centre while it is the nearest.</summary>
    private float CheckIfLockScrollMove(float step) =>
        IsHorizontal || mCenterOnLockedIndex != 0 || mPagedMaxReach <= 0
            ? step
            : MathF.Min(step, -SlotAt(GetToc(0)).Transform.LocalPosition.Y);
}

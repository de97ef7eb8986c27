using Grelvo.LuaHost;

namespace Grelvo.Lobby;

/// <summary>
/// Shows any number of pages with a few slots. The slots form a ring: those that run too far out at one end come back
/// at the other with the next page ids. An index is a place in the array of slots; the ring starts at
/// <see cref="pagedCar"/>. Set it up with <see cref="ForceAwake"/>, <see cref="Init"/> and <see cref="SetCapacity"/>.
/// </summary>
public sealed partial class LurinUIScrollEndless : Behaviour
{
    /// <summary>The tag of decoration among the children of a pager or list.</summary>
    public const string DecorationTag = "HideWithIn";

    /// <summary>How many spacings beyond the clip region a slot must be before it is reused.</summary>
    private const int RecycleDistance = 2;

    [Authored] public Side PagedSide;

    /// <summary>One slot; its root carries a <see cref="ScrollSurface"/>.</summary>
    [Authored] public Template? SurfTemplate;

    /// <summary>The number of slots.</summary>
    [Authored] public int SURFACE_NUM;

    private readonly LuaFunctionMap callbackFunc = new();
    private ScrollSurface[] mPagedSlotsArray = [];
    private IScrollCurveSizer? mReferCurveSizer;

    // Both are measured along the layout axis: the movement since slots were last recycled, and slot 0's first place.
    private float mBasedOnDelta;
    private float mBaseSoftness = 2;

    public enum Side : byte
    {
        Horizontal,

        /// <summary>Pages follow one another downwards.</summary>
        Vertical,

        /// <summary>Pages follow one another upwards, and never centre on release.</summary>
        VerticalBottom,
        HorizontalFit,
        VerticalBottomFit,
    }

    /// <summary>The number of pages.</summary>
    public int PAGING_NUM { get; private set; } = 5;

    /// <summary>The number of pages last given to <see cref="SetCapacity"/>.</summary>
    public int Capa { get; private set; }

    public bool disableDragIfNoPaged => PAGING_NUM <= 0;

    /// <summary>The index of the slot with the lowest page id.</summary>
    public int pagedCar { get; private set; }

    /// <summary>From one slot to the next.</summary>
    public int mCellSpacing { get; private set; }

    /// <summary>From the first slot to the last.</summary>
    public float mScrollWidth => mCellSpacing * (SURFACE_NUM - 1);

    /// <summary>From 0 at the first page to 1 at the last.</summary>
    public float mHorizontalScrollPos { get; private set; }

    /// <summary>The scroll position that the slots' scales stand for.</summary>
    public float mLastScrollPos { get; private set; }

    public LurinUIScrollView? mScroll { get; private set; }

    internal Vector3 mBasedOnPos { get; set; }

    private bool IsHorizontal => PagedSide is Side.Horizontal or Side.HorizontalFit;

    private Vector3 Axis => IsHorizontal ? new Vector3(1, 0, 0) : new Vector3(0, 1, 0);

    /// <summary>The way along the axis in which page ids rise.</summary>
    private int Forward => PagedSide == Side.Vertical ? -1 : 1;

    /// <summary>Binds the pager to the scroll view above it.</summary>
    public void ForceAwake()
    {
        mReferCurveSizer = Scenelet.Get<IScrollCurveSizer>();
        mBasedOnPos = Transform.LocalPosition;
        mScroll = Scenelet.GetInParents<LurinUIScrollView>();
        if (mScroll is null)
            return;

        mScroll.ForcePreAwake();
        mBaseSoftness = Forward * Along(new Vector3(mScroll.panel?.SoftEdges ?? Vector2.Zero, 0));
        mScroll.onDragScroll = OnDragScroll;
        mScroll.onDragStarted = OnDragStarted;
    }

    /// <summary>Creates the slots, all hidden, in place of those of an earlier call.</summary>
    public void Init()
    {
        if (SURFACE_NUM > 0 && SurfTemplate.OrNull()?.Root.Get<ScrollSurface>() is null)
            throw new InvalidOperationException($"The pager \"{Name}\" has no slot template with a ScrollSurface.");

        DestroySlots();
        if (mReferCurveSizer.IsAlive())
            (mCellSpacing, mLastScrollPos, mHorizontalScrollPos) = (mReferCurveSizer.Calculate(PagedSide), 0, 0);
        mPagedMaxReach = SURFACE_NUM - 1;
        GapOnSurf = (mCellSpacing + 9) / 10;
        mBasedOnPos = Transform.LocalPosition;
        mPagedSlotsArray = [.. Enumerable.Range(0, SURFACE_NUM).Select(CreateSlot)];
    }

    /// <summary>Sets the number of pages and shows the slots that have one.</summary>
    /// <exception cref="InvalidOperationException">There are no slots yet.</exception>
    public void SetCapacity(int maxCount)
    {
        Capa = maxCount;
        if (mPagedSlotsArray.Length == 0)
            throw new InvalidOperationException($"The pager \"{Name}\" has no slots: call Init first.");
        if (mPagedSlotsArray[0].IsDestroyed)
            return;

        PAGING_NUM = maxCount;
        for (int index = 0; index < mPagedSlotsArray.Length; index++)
        {
            ScrollSurface slot = mPagedSlotsArray[index];
            SetScrollSurface(slot, index < maxCount && slot.gid < maxCount);
        }

        for (int i = 0; i < Transform.Children.Length; i++)
        {
            if (Transform.Children[i].Scenelet is { Tag: DecorationTag } decoration)
                VardoUITools.SetActive(decoration, maxCount < mPagedSlotsArray.Length);
        }
    }

    /// <summary>The slots, in array order.</summary>
    public ScrollSurface[] GetTab() => mPagedSlotsArray;

    /// <summary>The index of the slot that shows a page; 0 when none does.</summary>
    public int GetToc(int pagedId)
    {
        for (int index = pagedCar; index < pagedCar + mPagedSlotsArray.Length; index++)
        {
            if (SlotAt(index).gid == pagedId)
                return index % mPagedSlotsArray.Length;
        }

        return 0;
    }

    /// <summary>
    /// Gives the slots the page ids around one page, without moving them, and returns that page's index.
    /// </summary>
    /// <param name="index">The page id.</param>
    /// <param name="pageOnScroll">Whether the content then jumps to that page, as far as its bounds allow.</param>
    public int RestrainScroll(int index, bool pageOnScroll)
    {
        if (mPagedSlotsArray.Length == 0)
            throw new InvalidOperationException($"The pager \"{Name}\" has no slots: call Init first.");

        int count = Math.Min(mPagedSlotsArray.Length, PAGING_NUM);
        int firstId = Math.Clamp(index - count / 2, 0, PAGING_NUM - count);
        for (int i = 0; i < count; i++)
        {
            ScrollSurface slot = SlotAt(pagedCar + i);
            slot.gid = firstId + i;
            SetScrollSurface(slot, slot.gid < Capa);
        }

        bool isLabelled = index >= firstId && index < firstId + count;
        int found = isLabelled ? (pagedCar + index - firstId) % mPagedSlotsArray.Length : 0;
        if (pageOnScroll && mScroll is not null)
        {
            mScroll.MoveRelative(-mPagedSlotsArray[found].Transform.LocalPosition);
            mScroll.RestrictWithinBounds(true);
            mBasedOnDelta = 0;
        }

        return found;
    }

    /// <summary>Moves the slots by a step of the scroll view.</summary>
    public void OnDragScroll(Vector3 delta)
    {
        float step = CenterOnScroll ? CheckIfLockScrollMove(Along(delta)) : Along(delta);
        mBasedOnDelta += step;
        MarkNearest(MoveChildren(step));
        if (mReferCurveSizer.IsAlive())
        {
            UpdateScrollEndPos(step);
            UpdateScale();
        }
    }

    /// <summary>
    /// Recycles as many slots as the content has moved spacings, once the trailing one is far enough out.
    /// </summary>
    public void MoveDrag(Rect clipRange)
    {
        if (PAGING_NUM <= mPagedSlotsArray.Length || mPagedSlotsArray.Length == 0 || mCellSpacing <= 0
            || MathF.Abs(mBasedOnDelta) <= mCellSpacing)
            return;

        int cells = (int)(mBasedOnDelta / mCellSpacing);
        mBasedOnDelta -= cells * mCellSpacing;

        // Content that moves against the order of the pages uncovers later ones.
        bool isForward = cells * Forward < 0;
        (ScrollSurface first, ScrollSurface last) = (SlotAt(pagedCar), SlotAt(pagedCar - 1));
        float trailing = Math.Sign(cells) * Along(mBasedOnPos + (isForward ? first : last).Transform.LocalPosition);
        int pagesLeft = isForward ? PAGING_NUM + 1 - last.gid : first.gid;
        if (pagesLeft <= 0 || trailing - Along(new Vector3(clipRange.Size, 0)) / 2 <= RecycleDistance * mCellSpacing)
        {
            mBasedOnDelta = 0;
            return;
        }

        for (int moves = Math.Min(pagesLeft, Math.Abs(cells)); moves > 0; moves--)
            TurnRing(isForward);
    }

    /// <summary>Nudges the content as the wheel would.</summary>
    public void SetDragScroll(float delta) => mScroll?.Scroll(delta);

    public void SetDragMomentum(float svGapVal) => mScroll?.momentumAmount = svGapVal;

    /// <summary>Advances the scroll position as a drag by that much would.</summary>
    public void UpdateScrollEndPos(float offset) => mHorizontalScrollPos -= offset / (mCellSpacing * (Capa - 1));

    /// <summary>Brings the slots' scales up to the scroll position.</summary>
    public void UpdateScale()
    {
        if (mHorizontalScrollPos == mLastScrollPos)
            return;
        mLastScrollPos = Maths.Clamp01(mHorizontalScrollPos);
        if (mReferCurveSizer is not { } sizer || sizer.MaxScale == sizer.MinScale)
            return;
        foreach (ScrollSurface slot in mPagedSlotsArray)
            slot.UpdateScale(mLastScrollPos, sizer.MaxScale, sizer.MinScale);
    }

    /// <inheritdoc cref="LuaFunctionMap.Set"/>
    public void SetScriptFunc(string name, LuaFunction? function) => callbackFunc.Set(name, function);

    protected override void OnDestroy()
    {
        onDragingPage = null;
        callbackFunc.Clear();
    }

    private float Along(Vector3 vector) => IsHorizontal ? vector.X : vector.Y;

    private ScrollSurface SlotAt(int index) => mPagedSlotsArray[Maths.Wrap(index, mPagedSlotsArray.Length)];

    private void DestroySlots()
    {
        foreach (ScrollSurface slot in mPagedSlotsArray)
            slot.Scenelet.DestroyNow();
        (mPagedSlotsArray, pagedCar, mBasedOnDelta) = ([], 0, 0);

        // A spring that was under way when the view went into the pool would move the new slots.
        mScroll?.Scenelet.Get<SpringScroll>()?.Enabled = false;
    }

    private ScrollSurface CreateSlot(int index)
    {
        Scenelet created = VardoUI2DParent.AddChild(Scenelet, SurfTemplate!.Root)!;
        created.Name = $"Scroll-{index}";
        created.Transform.LocalPosition = Axis * (mBaseSoftness + Forward * index * mCellSpacing);
        ScrollSurface slot = created.Get<ScrollSurface>()!;
        slot.gid = index;
        SetScrollSurface(slot, false);
        return slot;
    }

    /// <summary>Tells a slot where its page lies among that many.</summary>
    private static void UpdateOne(ScrollSurface slot, int num)
    {
        if (num >= 1)
            (slot.normalize, slot.normalize_range) = num == 1 ? (0, 0) : (slot.gid / (num - 1f), 1 / (num - 1f));
    }

    /// <summary>Shows or hides a slot that has been given its page.</summary>
    private void SetScrollSurface(ScrollSurface slot, bool isShown)
    {
        VardoUITools.SetActive(slot.Scenelet, isShown);
        if (!isShown)
            slot.WaitForCompletion();
        UpdateOne(slot, Capa);
        mScroll?.InvalidateBounds();
    }

    /// <summary>Takes the slot from one end of the ring and puts it beyond the other.</summary>
    private void TurnRing(bool isForward)
    {
        int sense = isForward ? 1 : -1;
        (ScrollSurface first, ScrollSurface last) = (SlotAt(pagedCar), SlotAt(pagedCar - 1));
        (ScrollSurface moved, ScrollSurface neighbour) = isForward ? (first, last) : (last, first);
        moved.Transform.LocalPosition = neighbour.Transform.LocalPosition + Axis * (sense * Forward * mCellSpacing);
        moved.gid = neighbour.gid + sense;
        SetScrollSurface(moved, !isForward || moved.gid < PAGING_NUM);
        pagedCar = Maths.Wrap(pagedCar + sense, mPagedSlotsArray.Length);
    }

    /// <returns>The child that is then nearest to the view's origin.</returns>
    private Transform? MoveChildren(float step)
    {
        Transform? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (Transform child in Transform.Children)
        {
            if (child.Scenelet is { Tag: DecorationTag, Active: false })
                continue;
            child.LocalPosition += Axis * step;
            float distance = MathF.Abs(MathF.Ceiling(Along(mBasedOnPos + child.LocalPosition)));
            if (distance < nearestDistance)
                (nearest, nearestDistance) = (child, distance);
        }

        return nearest;
    }

    private void MarkNearest(Transform? nearest)
    {
        foreach (ScrollSurface slot in mPagedSlotsArray)
        {
            slot.GetIsNearest = slot.Transform == nearest;
            if (slot.GetIsNearest && CenterOnScroll)
                mCenterOnLockedIndex = slot.gid;
        }
    }
}

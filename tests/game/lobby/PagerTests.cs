/*
 * Tests the endless pager, which shows many pages through a few slots by giving the slots new page
 * numbers (gid) and places as it scrolls. NewPager builds the whole chain: a clipped scroll view,
 * a drag handle that feeds it, and the pager with its slot template and sizer. Some tests move the
 * scroll directly and read the slots at once; others press and release the mouse and let frames
 * run while a spring brings a page to the centre. The pages reported through onDragingPage are
 * collected in mCentred. Unless a test says otherwise there are five slots, spaced 640 units
 * apart.
 */
using Grelvo.Lobby;
using Grelvo.Platform.Ui;
using static Grelvo.Lobby.LurinUIScrollEndless;
using static Grelvo.Tests.UiBuilder;
using Side = Grelvo.Lobby.LurinUIScrollEndless.Side;

namespace Grelvo.Tests.Lobby;

public class PagerTests : LuaTest
{
    private const int Spacing = 640;

    private readonly UiRoot mRoot = NewRoot();
    private readonly List<int> mCentred = [];

    /// <summary>
    /// The five slots are centred on the page where they can be: page 4 starts them at 2 and sits
    /// at index 2. Near the ends the window stops, so page 9 of 10 starts them at 5 and sits at
    /// index 4. Page 12 does not exist; the window stays at the end and the index returned is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 2, 2)]
    [InlineData(9, 5, 4)]
    [InlineData(12, 5, 0)]
    public void SlotsAreRelabelledAroundAPage(int page, int firstId, int index)
    {
        LurinUIScrollEndless pager = NewPager(Side.Horizontal, pages: 10);
        Assert.Equal(index, pager.RestrainScroll(page, pageOnScroll: false));
        Assert.Equal(Enumerable.Range(firstId, 5), pager.GetTab().Select(slot => slot.gid));
    }

    [Fact]
    public void DecorationShowsOnlyWhileSlotsAreSpare()
    {
        LurinUIScrollEndless pager = NewPager(Side.Horizontal, pages: 7);
        Scenelet decoration = pager.Box(0, 0, 1, 1).Scenelet;
        decoration.Tag = DecorationTag;
        pager.SetCapacity(3);
        Assert.Equal((3, true), (pager.GetTab().Count(slot => slot.Scenelet.Active), decoration.Active));
        // Seven pages need all five slots, so none is spare and the decoration goes.
        pager.SetCapacity(7);
        Assert.Equal((5, false), (pager.GetTab().Count(slot => slot.Scenelet.Active), decoration.Active));
        // A pager that has not been through Init has no slots to share out, and says so by
        // throwing.
        Assert.Throws<InvalidOperationException>(() => mRoot.Child<LurinUIScrollEndless>().SetCapacity(3));
    }

    /// <summary>
    /// Each row gives the direction in which later pages lie. Dragging against it moves on through
    /// the pages, dragging along it moves back.
    /// </summary>
    [Theory]
    [InlineData(Side.Horizontal, 1, 0)]
    [InlineData(Side.Vertical, 0, -1)]
    [InlineData(Side.VerticalBottom, 0, 1)]
    public void AFewSlotsShowEveryPageThereAndBack(Side side, int forwardX, int forwardY)
    {
        const int Pages = 30, Steps = 8;
        LurinUIScrollEndless pager = NewPager(side, Pages, slots: 7);
        var forward = new Vector3(forwardX, forwardY, 0);
        // Walks from page 0 to page 29, where the sense turns to -1, and back again; the loop ends
        // at page 0, where another step would lead to -1.
        for (int page = 0, sense = 1; page + sense >= 0; sense = page == Pages - 1 ? -1 : sense)
        {
            for (int step = 0; step < Steps; step++)
            {
                // Eight steps of 80 units make up one page, so the slots are renumbered in the
                // middle of a drag and not just at whole pages.
                pager.mScroll!.MoveRelative(forward * (-sense * Spacing / Steps));
                pager.mScroll.SpringDrag();
            }

            page += sense;
            Assert.Equal(page, pager.GetTab().Single(slot => slot.GetIsNearest).gid);
            // Near the end some slots carry numbers past the last page. They keep their place in
            // the row but must be inactive.
            Assert.All(pager.GetTab(), slot => Assert.Equal(
                (forward * (slot.gid - page) * Spacing, slot.gid < Pages),
                (slot.Transform.LocalPosition, slot.Scenelet.Active)));
        }
    }

    /// <summary>
    /// The drag starts from page 3. A way of 60 falls back to that page, while 100 units reach the
    /// neighbour: 2 for a positive way, 4 for a negative one. A greatest reach of 3 holds the pager
    /// at page 3. With VerticalBottom the release centres nothing, which null stands for.
    /// </summary>
    [Theory]
    [InlineData(Side.Horizontal, 60, 9, 3)]
    [InlineData(Side.Horizontal, 100, 9, 2)]
    [InlineData(Side.Horizontal, -100, 9, 4)]
    [InlineData(Side.Horizontal, -100, 3, 3)]
    [InlineData(Side.VerticalBottom, -100, 9, null)]
    [InlineData(Side.VerticalBottomFit, 60, 9, 3)]
    [InlineData(Side.VerticalBottomFit, 100, 9, 2)]
    [InlineData(Side.VerticalBottomFit, -100, 9, 4)]
    [InlineData(Side.VerticalBottomFit, -100, 3, 3)]
    public void AReleaseCentresThePageThatTheDragHeadedFor(Side side, float way, int reach, int? expected)
    {
        LurinUIScrollEndless pager = NewPager(side, pages: 10);
        (pager.CenterOnScroll, pager.mPagedMaxReach) = (true, reach);
        pager.SetCenterOnIndex(3, instant: true);
        Assert.Equal([3], mCentred);

        Vector2 axis = side == Side.Horizontal ? new Vector2(1, 0) : new Vector2(0, 1);
        RunFrames();
        Mouse.Press(Pixel(0, 0));
        // The first 20 units only start the drag and do not scroll; the way counts from there.
        foreach (Vector2 point in new[] { axis * 20, axis * (20 + way) })
        {
            RunFrames();
            Mouse.Move(Pixel(point.X, point.Y));
        }

        RunFrames();
        Mouse.Release(Input.MousePosition);
        RunSeconds(2);
        // Falling back to page 3 is reported as well, so that case expects 3 twice.
        Assert.Equal(expected is { } page ? [3, page] : [3], mCentred);
        if (expected is not null)
            Assert.Equal(0, pager.GetTab()[pager.GetToc(expected.Value)].Transform.LocalPosition.Length(), 1.0);
    }

    [Fact]
    public void AJumpEndsTheSpringThatIsUnderWay()
    {
        LurinUIScrollEndless pager = NewPager(Side.Horizontal, pages: 5);
        pager.SetCenterOnIndex(4, instant: false);
        RunFrames(3);
        pager.SetCenterOnIndex(1, instant: true);
        RunSeconds(2);
        // With five pages in five slots, slot 1 holds page 1. Had the spring towards page 4 run
        // on, this slot would rest at (1 - 4) x 640 = -1920.
        Assert.Equal(0, pager.GetTab()[1].Transform.LocalPosition.X, 1.0);
    }

    /// <summary>
    /// A horizontal pager takes the larger of the screen's width and 640 x height / 1280: for 720 x
    /// 1600 that is 800, for 900 x 1280 it is 900. A vertical one takes the smaller of the height
    /// and 1280 x width / 640: for 720 x 1000 that is 1000, for 320 x 1280 it is 640.
    /// </summary>
    [Theory]
    [InlineData(Side.HorizontalFit, 720, 1600, 800)]
    [InlineData(Side.HorizontalFit, 900, 1280, 900)]
    [InlineData(Side.HorizontalFit, 300, 1002, 501)]
    [InlineData(Side.VerticalBottomFit, 720, 1000, 1000)]
    [InlineData(Side.VerticalBottomFit, 320, 1280, 640)]
    public void AFittingPagerSpacesItsPagesByTheScreen(Side side, int width, int height, int spacing)
    {
        mRoot.MeasureScreen(width, height);
        var sizer = mRoot.Child<IScrollCurveSizer>();
        (sizer.ReferenceWidth, sizer.ReferenceHeight) = (640, 1280);
        Assert.Equal(spacing, sizer.Calculate(side));
    }

    [Fact]
    public void TheFirstPageOfAVerticalPagerStopsAtTheCentre()
    {
        LurinUIScrollEndless pager = NewPager(Side.VerticalBottom, pages: 10);
        pager.CenterOnScroll = true;
        // Leads 30 units away from the first page, so that only 30 of the 100 units back may
        // count; the rest would carry the page past the centre to 70.
        pager.OnDragScroll(new Vector3(0, -30, 0));
        pager.OnDragScroll(new Vector3(0, 100, 0));
        Assert.Equal(0, pager.GetTab()[0].Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The scale falls from 2 at the centre to 1 a whole page away. A quarter of a page scrolled
    /// leaves slot 0 at 2 - 0.25 and slot 1, three quarters away, at 2 - 0.75. With a single page
    /// both slots stay at 2.
    /// </summary>
    [Theory]
    [InlineData(5, 1.75f, 1.25f)]
    [InlineData(1, 2, 2)]
    public void ScalesFollowTheScrollPosition(int pages, float first, float second)
    {
        LurinUIScrollEndless pager = NewPager(Side.Horizontal, pages);
        pager.Scenelet.Get<IScrollCurveSizer>()!.MaxScale = 2;
        pager.OnDragScroll(new Vector3(-Spacing / 4, 0, 0));
        Assert.Equal((first, second), (pager.GetTab()[0].mScale_x, pager.GetTab()[1].mScale_x));
    }

    [Fact]
    public void ASecondInitReplacesTheSlotsAndStartsTheRingAfresh()
    {
        LurinUIScrollEndless pager = NewPager(Side.Horizontal, pages: 30);
        pager.mScroll!.MoveRelative(new Vector3(-3.5f * Spacing, 0, 0));
        pager.mScroll.SpringDrag();
        // Makes sure that the ring has really turned; otherwise the second Init would have nothing
        // to undo.
        Assert.NotEqual(0, pager.pagedCar);

        pager.Init();
        pager.SetCapacity(30);
        pager.RestrainScroll(0, pageOnScroll: false);
        // Five children and not ten: the old slots are gone from the pager as soon as Init
        // returns, without a frame in between.
        Assert.Equal(5, pager.Transform.Children.Length);
        Assert.All(pager.GetTab(), slot => Assert.Equal(slot.gid * Spacing, slot.Transform.LocalPosition.X));
    }

    [Fact]
    public void ASlotTellsItsScriptOfChangesOnceAFrame()
    {
        // Both handlers write to one string. Joining nil raises an error in Lua, so the second
        // also checks that self carries its scenelet.
        AddModule("slot", """
            function OnScrollChanged(self) _G.heard = _G.heard .. "c" end
            function OnScrollNearest(self) _G.heard = _G.heard .. (self.scenelet and "n") end
            """);
        Lua("heard = ''");
        ScrollSurface slot = NewPager(Side.Horizontal, pages: 10, module: "slot").GetTab()[1];
        void Expect(string calls)
        {
            // Two frames are run so that a call repeated in the second would show up as a doubled
            // letter.
            RunFrames(2);
            Lua($"same(heard, '{calls}') heard = ''");
        }

        // The string was emptied before the pager was made, so setting up all the slots must not
        // reach the script either.
        Expect("");
        (slot.gid, slot.gid, slot.GetIsNearest) = (7, 8, true);
        Expect("cn");
        (slot.gid, slot.gid, slot.GetIsNearest) = (9, 9, false);
        Expect("");
        slot.ResetItem();
        Expect("c");
    }

    private LurinUIScrollEndless NewPager(Side side, int pages, int slots = 5, string module = "")
    {
        // On a square screen of 640 the fitting pager also arrives at a spacing of 640, which the
        // tests count on.
        if (side == Side.VerticalBottomFit)
            mRoot.MeasureScreen(Spacing, Spacing);
        var template = new Template("Slot");
        template.Root.Add<ScrollSurface>().m_addon = module;
        template.Root.Add<Widget>().Resize(Spacing, Spacing);

        var view = mRoot.ClippingPanel(Spacing, Spacing).Scenelet.Add<LurinUIScrollView>();
        view.side = LurinUIScrollView.SideEffect.ScrollLoop;
        view.scale = side == Side.Horizontal ? new Vector3(1, 0, 0) : new Vector3(0, 1, 0);
        mRoot.Button(0, 0, Spacing).Scenelet.Add<LurinUIDragScrollView>().draggablePanel = view;

        var pager = view.Child<LurinUIScrollEndless>();
        var sizer = pager.Scenelet.Add<IScrollCurveSizer>();
        sizer.ReferenceWidth = sizer.ReferenceHeight = Spacing;
        (pager.PagedSide, pager.SurfTemplate, pager.SURFACE_NUM) = (side, template, slots);
        pager.onDragingPage = mCentred.Add;
        // Wakes the pager at once, with its fields already set, as several tests read the slots
        // before any frame has run. Init must then come before SetCapacity, which throws without
        // it.
        pager.ForceAwake();
        pager.Init();
        pager.SetCapacity(pages);
        return pager;
    }
}

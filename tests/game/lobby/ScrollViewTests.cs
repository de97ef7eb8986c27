/*
 * Tests the scroll view together with the stacked list it moves, and the list and grid layouts on
 * their own. The constructor builds the shared chain: mHandle takes the mouse and passes its drags
 * to mView, which moves mList along Y. Drag presses and moves but leaves the button down, so a
 * test that wants momentum or a spring releases it and lets seconds run. Positions are compared
 * with a tolerance where the mouse or a spring produces them, and exactly where the code sets
 * them.
 */
using Grelvo.Lobby;
using Grelvo.Platform.Ui;
using static Grelvo.Tests.UiBuilder;

namespace Grelvo.Tests.Lobby;

/// <summary>A list 1000 high in a view 400 high: it rests at y = 200 and can go up to 800.</summary>
public class ScrollViewTests : EngineTest
{
    private readonly UiRoot mRoot = NewRoot();
    private readonly LurinUIScrollView mView;
    private readonly LurinUIScrollObjects mList;
    private readonly LurinUIDragScrollView mHandle;

    public ScrollViewTests()
    {
        mView = mRoot.ClippingPanel(400, 400).Scenelet.Add<LurinUIScrollView>();
        mView.scale = new Vector3(0, 1, 0);
        mList = mView.Child<LurinUIScrollObjects>(0, 200);
        for (int i = 0; i < 10; i++)
            mList.Box(0, 0, 300, 100).Pivot = Pivot.Top;
        // The ten boxes are all made at the same place; they are stacked before Init, so that the
        // list has its full height by then.
        mList.RepositionNow();
        mList.Init();
        mHandle = mRoot.Button(0, 0, side: 400).Scenelet.Add<LurinUIDragScrollView>();
        mHandle.draggablePanel = mView;
    }

    private float Y => mList.Transform.LocalPosition.Y;

    /// <summary>
    /// Fractions add up until a whole unit is reached: 0.4 three times makes 1.2 and delivers a
    /// single 1. Rounding goes down for negative values too, so -0.4 delivers -1 and keeps 0.6, and
    /// with 0.3 and 0.2 added that makes 1.1 and delivers 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.4f, 0.4f, 0.4f }, new[] { 1f })]
    [InlineData(new[] { -0.4f, 0.3f, 0.2f }, new[] { -1f, 1f })]
    public void MovementIsDeliveredInWholeUnitsRoundedDown(float[] moves, float[] expected)
    {
        List<Vector3> steps = [];
        mView.onDragScroll = steps.Add;
        // The view's scale is 0 in Z, so the 5 must not appear in any step.
        foreach (float move in moves)
            mView.MoveRelative(new Vector3(0, move, 5));
        Assert.Equal(expected.Select(y => new Vector3(0, y, 0)), steps);
    }

    [Fact]
    public void AFlingGlidesOnByItsMomentumAndIsNoClick()
    {
        List<string> heard = [];
        mList.onDragWhenStarted = () => heard.Add("started");
        mList.onDragWhenFinished = () => heard.Add("finished");
        UiListener.On(mHandle.Scenelet).Click = _ => heard.Add("click");

        // The first point only starts the drag. The second adds 40 units upwards, and its 30
        // sideways are ignored, as the view scrolls along Y alone.
        Drag(new Vector2(0, 20), new Vector2(30, 60));
        Assert.Equal(240, Y, 1.0);
        Mouse.Release(Pixel(30, 60));
        RunSeconds(3);

        // 40 units x 0.469, damped for the frame of the drag, glide 0.06 / 0.009 times as far, less the last 0.01.
        Assert.InRange(Y - 240, 64, 72);
        Assert.Equal(Vector3.Zero, mView.currentMomentum);
        Assert.Equal(["started", "finished"], heard);
    }

    [Fact]
    public void BeyondItsEndTheListResistsAndThenSpringsBack()
    {
        // The first 10 units count in full, as the list is still at its end when they come. The
        // next 100 are halved, which gives 200 - 10 - 50 = 140.
        Drag(new Vector2(0, -20), new Vector2(0, -30), new Vector2(0, -130));
        Assert.Equal(140, Y, 1.0);
        Mouse.Release(Pixel(0, -130));
        RunSeconds(3);
        Assert.Equal(200, Y, 1.0);
        // The spring switches itself off once the list is back.
        Assert.False(mView.Scenelet.Get<SpringScroll>()!.Enabled);
    }

    [Fact]
    public void WithoutASpringTheListStopsAtItsEndAndOneThatFitsCanBeLocked()
    {
        mView.dragEffect = LurinUIScrollView.DragEffect.Momentum;
        Drag(new Vector2(0, -20), new Vector2(0, -130));
        Assert.Equal(200, Y, 1.0);
        Mouse.Release(Pixel(0, -130));

        mView.disableDragIfFits = true;
        // In a region of 4000 the list of 1000 fits, so an upward drag that would otherwise scroll
        // must leave it where it is.
        mView.panel!.BaseClipRegion = Rect.Around(Vector2.Zero, new Vector2(4000));
        Drag(new Vector2(0, 20), new Vector2(0, 130));
        Assert.Equal(200, Y, 1.0);
    }

    [Theory]
    [InlineData(0, 200, 200)]
    [InlineData(0.4f, 400, 500)]
    public void TheWheelScrollsOnlyWithAFactor(float factor, float least, float most)
    {
        mView.scrollWheelFactor = factor;
        RunFrames();
        // The pointer has to be over the handle for the wheel to reach this view.
        Mouse.Move(Pixel(0, 0));
        Mouse.Add(InputEvent.Wheeled(-1));
        RunSeconds(3);
        Assert.InRange(Y, least, most);
    }

    /// <summary>
    /// The inner view scrolls up and down, the outer one sideways. A first movement of 20 by 19
    /// goes to the outer view; at 20 by 20 the tie goes to the inner one.
    /// </summary>
    [Theory]
    [InlineData(20, 19, 0, 50)]
    [InlineData(20, 20, 50, 0)]
    public void TheFirstMovementDecidesWhichOfTwoViewsIsDragged(float x, float y, float inner, float outer)
    {
        var outerView = mRoot.ClippingPanel(4000, 4000).Scenelet.Add<LurinUIScrollView>();
        float outerMoved = 0;
        (outerView.scale, outerView.onDragScroll) = (Vector3.UnitX, step => outerMoved += step.X);
        mView.Transform.SetParent(outerView.Transform, keepWorld: true);
        mHandle.ThisIsUpAndDown = true;

        // The 50 units sideways and 50 upwards that follow must not change the choice: the chosen
        // view takes the part along its own axis and the other stays still.
        Drag(new Vector2(x, y), new Vector2(x + 50, y), new Vector2(x + 50, y + 50));
        Assert.Equal(inner, Y - 200, 1.0);
        Assert.Equal(outer, outerMoved, 1.0);
    }

    [Fact]
    public void TheListJumpsToAChildAsFarAsItsBoundsAllow()
    {
        // Child 2 begins 200 below the list's top, so the list goes from 200 to 400. Child 9 would
        // need 1100 and stops at the limit of 800.
        mList.RestrainScroll(2);
        Assert.Equal(400, Y);
        mList.RestrainScroll(9);
        Assert.Equal(800, Y);
        mList.ResetPosition(inst: true);
        Assert.Equal(200, Y);
        Assert.Throws<ArgumentOutOfRangeException>(() => mList.RestrainScroll(10));
    }

    /// <summary>
    /// Each row takes its height and the padding on both sides: 100 + 20 for the first and 50 + 20
    /// for the second. The later rows stand 10 lower than these sums in either direction, hence
    /// -130 and -200 downwards, 110 and 180 upwards.
    /// </summary>
    [Theory]
    [InlineData(LurinUIScrollObjects.Direction.Down, -130, -200)]
    [InlineData(LurinUIScrollObjects.Direction.Up, 110, 180)]
    public void ChildrenAreStackedByTheirHeights(LurinUIScrollObjects.Direction direction, float second, float third)
    {
        var list = mRoot.Child<LurinUIScrollObjects>(3.3f, 7.7f);
        (list.direction, list.padding, list.sorted) = (direction, 10, true);
        // Sorting ignores case and gives a, B, c; by character codes B would come first. B is 25
        // high at a scale of 2 and so counts as 50.
        Widget[] rows = [list.Box(0, 0, 10, 80, "c"), list.Box(0, 0, 10, 100, "a"), list.Box(0, 0, 10, 25, "B")];
        rows[2].Transform.LocalScale = new Vector3(2);
        // These two would sort in between a and B and push the others 500 units away, but an
        // inactive child and a decoration take no room.
        list.Box(0, 0, 10, 500, "a1").Scenelet.Active = false;
        list.Box(0, 0, 10, 500, "a2").Scenelet.Tag = LurinUIScrollEndless.DecorationTag;
        list.RepositionNow();
        Assert.Equal([third, 0, second], rows.Select(row => row.Transform.LocalPosition.Y));
    }

    /// <summary>
    /// The cells are 200 apart, three to a line, which puts the fifth child in the second place of
    /// the second line. The pivot then shifts the whole block: centred, its three columns and two
    /// rows move by -200 and 100. CellSnap ignores the order and rounds each child's own place, so
    /// (300, -99) becomes (400, 0).
    /// </summary>
    [Theory]
    [InlineData(LurinUIGrid.Arrangement.Horizontal, Pivot.TopLeft, 200, -200)]
    [InlineData(LurinUIGrid.Arrangement.Horizontal, Pivot.Center, 0, -100)]
    [InlineData(LurinUIGrid.Arrangement.Vertical, Pivot.BottomRight, 0, 200)]
    [InlineData(LurinUIGrid.Arrangement.CellSnap, Pivot.TopLeft, 400, 0)]
    public void AGridPlacesItsFifthChild(LurinUIGrid.Arrangement arrangement, Pivot pivot, float x, float y)
    {
        var grid = mRoot.Child<LurinUIGrid>();
        (grid.arrangement, grid.pivot, grid.maxPerLine) = (arrangement, pivot, 3);
        // An inactive child takes no cell; if it did, the fifth would stand one place further on.
        grid.Box(0, 0, 1, 1).Scenelet.Active = false;
        for (int i = 0; i < 5; i++)
            grid.Box(300, -99, 1, 1);
        RunFrames();
        // The grid arranges its children once and then disables itself.
        Assert.Equal((new Vector3(x, y, 0), false), (grid.GetChild(4)!.LocalPosition, grid.Enabled));
    }

    /// <summary>Presses at the centre and moves through the points, one a frame.</summary>
    private void Drag(params Vector2[] points)
    {
        RunFrames();
        Mouse.Press(Pixel(0, 0));
        RunFrames();
        foreach (Vector2 point in points)
        {
            Mouse.Move(Pixel(point.X, point.Y));
            RunFrames();
        }
    }
}

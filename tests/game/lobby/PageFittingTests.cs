/*
 * Checks the components that fit lobby widgets to the screen or to a marked area, by comparing
 * sizes, scales and positions with worked figures. The constructor makes a stretched container and
 * two markers, which the photo and scroll view tests hand to their component; the cover test uses
 * the container alone. Components that need several fields are set up while their scenelet is
 * inactive and then switched on, so that they start with all of them in place. The other tests
 * measure the screen first and add the component afterwards.
 */
using Grelvo.Lobby;
using Grelvo.Platform.Ui;
using Grelvo.Scene;
using static Grelvo.Lobby.ConstraintSticker;
using static Grelvo.Lobby.ZorpPhotoFill;
using static Grelvo.Tests.UiBuilder;

namespace Grelvo.Tests.Lobby;

/// <summary>The markers span 301 x 500 units.</summary>
public class PageFittingTests : EngineTest
{
    private readonly UiRoot mRoot = NewRoot();
    private readonly Scenelet mContainer;
    private readonly Scenelet mTop;
    private readonly Scenelet mBottom;

    public PageFittingTests()
    {
        mContainer = mRoot.Child<StretchedSticker>().Scenelet;
        (mTop, mBottom) = (mRoot.Child<Widget>(151, 300).Scenelet, mRoot.Child<Widget>(-150, -200).Scenelet);
    }

    /// <summary>
    /// The texture is 200 x 100. None keeps that size, while Landscape takes the 301 units between
    /// the markers and half of it, 150.5, and both come out as the next even number, 302 and 152.
    /// Portrait takes only the height of 500 and leaves the width alone.
    /// </summary>
    [Theory]
    [InlineData(Fitting.None, 720, 200, 100, 0)]
    [InlineData(Fitting.Landscape, 720, 302, 152, 0)]
    [InlineData(Fitting.Portrait, 720, 200, 500, 0)]
    [InlineData(Fitting.PortraitFit, 720, 302, 152, 0)]
    [InlineData(Fitting.PortraitFit, 960, 302, 152, -128)]
    [InlineData(Fitting.PortraitFitShort, 720, 994, 500, 0)]
    public void APhotoFillsTheMarkedArea(Fitting fitting, int screenWidth, int width, int height, float y)
    {
        Viewport.Resize(screenWidth, Viewport.DesignHeight);
        var picture = mRoot.Child<TextureWidget>();
        (picture.Texture, picture.Scenelet.Active) = (new Texture(200, 100), false);
        var fill = picture.Scenelet.Add<ZorpPhotoFill>();
        (fill.Container, fill.topPosition, fill.bottomPosition, fill.scalingInt) = (mContainer, mTop, mBottom, fitting);
        picture.Scenelet.Active = true;
        RunFrames();
        // The last value shows that the fill also switches the top marker off.
        Assert.Equal((width, height, y, false),
            (picture.Width, picture.Height, picture.Transform.LocalPosition.Y, mTop.Active));
    }

    /// <summary>
    /// The collider is 20 units larger than the marked area across the direction of scrolling: 500
    /// + 20 high for a horizontal list, 301 + 20 wide for a vertical one. A start of -45 lies 105.5
    /// units from the left edge of the 301 wide panel, and one of 145 or -145 lies 105 from its top
    /// or bottom edge.
    /// </summary>
    [Theory]
    [InlineData(Constraint.Horizontal, -45, 0, 301, 520)]
    [InlineData(Constraint.HorizontalCenter, 0, 0, 301, 520)]
    [InlineData(Constraint.HorizontalCenterFit, -45, 0, 301, 520)]
    [InlineData(Constraint.VerticalBottom, 0, -145, 321, 500)]
    [InlineData(Constraint.VerticalBottomFit, 0, 145, 321, 500)]
    [InlineData(Constraint.VerticalCenterFit, 0, 0, 321, 500)]
    public void AScrollViewIsSizedToTheMarkedArea(Constraint constraint, float x, float y, int dragX, int dragY)
    {
        var settings = mRoot.Child<LurinSVSettings>();
        settings.Scenelet.Active = false;
        Panel panel = settings.ClippingPanel(1, 1);
        panel.Scenelet.Add<LurinUIScrollView>();
        (settings.TopSticker, settings.TabGrid) = (panel.Transform, panel.Child<LurinUIScrollObjects>(9, 9).Transform);
        settings.dragInst = settings.Child<BoxCollider>();
        var sticker = settings.Scenelet.Add<ConstraintSticker>();
        (sticker.widgetContainer, sticker.kTopPosition, sticker.kBottomPosition) = (mContainer, mTop, mBottom);
        (sticker.kConstraint, settings.Scenelet.Active) = (constraint, true);
        RunFrames();

        // The panel stands midway between the markers: (300 - 200) / 2 = 50 in height, while the
        // half unit left over in width, (151 - 150) / 2, is dropped.
        Assert.Equal((new Vector3(0, 50, 0), new Vector2(301, 500)),
            (panel.Transform.LocalPosition, panel.ClipRegion.Size));
        Assert.Equal(new Vector3(dragX, dragY, 0), settings.dragInst.Size);
        settings.TabGrid.Scenelet.Get<LurinUIScrollObjects>()!.ResetPosition(inst: false);
        Assert.Equal(new Vector3(x, y, 0), settings.TabGrid.LocalPosition);
    }

    /// <summary>
    /// The factor is 640 over the screen's width, kept between 0.92 and 1. At 600 it stays 1, at
    /// 680 it is 0.941 and gives 1.882, and at 800 the 0.8 is raised to 0.92, which gives 1.84.
    /// </summary>
    [Theory]
    [InlineData(600, 2f)]
    [InlineData(680, 1.882f)]
    [InlineData(800, 1.84f)]
    public void AnObjectShrinksALittleOnAWideScreen(int screenWidth, float scale)
    {
        mRoot.MeasureScreen(screenWidth, 1280);
        Transform scaled = mRoot.Child<Widget>().Transform;
        // Three different scales show that the result is uniform and taken from X: the 5 and the 1
        // are overwritten.
        scaled.LocalScale = new Vector3(2, 5, 1);
        scaled.Scenelet.Add<Wide640Controller>();
        Assert.Equal(0, Vector3.Distance(new Vector3(scale), scaled.LocalScale), 0.001);
    }

    [Fact]
    public void ABarIsScaledAndASpriteOnlyWidenedToTheScreen()
    {
        mRoot.MeasureScreen(904, 1280);
        // The bar's scale stays below the ratio of 904 to 640, which is 1.4125.
        Assert.Equal(new Vector3(1.25f), mRoot.Child<ButtonDownCtrl>().Transform.LocalScale);

        Widget sprite = mRoot.Box(0, 0, 101, 50);
        // The lock ties the height to the width, so a height still at 50 shows that the controller
        // widens the sprite in spite of it.
        sprite.AspectLock = AspectLock.BasedOnWidth;
        sprite.Scenelet.Add<WideSpriteCtrl>();
        RunFrames();
        // 101 x 904 / 640 is 142.7, which ends up as the even 144.
        Assert.Equal((144, 50), (sprite.Width, sprite.Height));
    }

    /// <summary>
    /// The larger of the two ratios wins, so that no edge stays bare. At 400 wide the height
    /// decides, 1280 / 640 = 2. At 900 the width does, 900 / 400 = 2.25; the backdrop is then 1440
    /// high, and its centre has to stand at -640 + 720 = 80 to keep its foot on the screen's bottom
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(400, 2, 0)]
    [InlineData(900, 2.25f, 80)]
    public void ABackdropCoversTheScreenAndStandsOnItsBottomEdge(int screenWidth, float scale, float y)
    {
        mRoot.MeasureScreen(screenWidth, 1280);
        var backdrop = mRoot.Child<Panel>(9, 9);
        backdrop.Box(0, 0, 400, 640, "BG");
        backdrop.Scenelet.Add<WideTribeController>();
        Assert.Equal((new Vector3(scale), new Vector3(0, y, 0)),
            (backdrop.Transform.LocalScale, backdrop.Transform.LocalPosition));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWidgetAndItsColliderCoverTheScreenWhetherMadeBeforeOrAfterItIsMeasured(bool isLate)
    {
        mContainer.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        // With a frame run first the container has been measured before the cover exists; without
        // one, both are new in the same frame.
        RunFrames(isLate ? 1 : 0);
        Widget cover = mRoot.Button(0, 0);
        (cover.Pivot, cover.Scenelet.Active) = (Pivot.TopLeft, false);
        var sticker = cover.Scenelet.Add<ResizeBoxSticker>();
        (sticker.widgetContainer, sticker.autoResizeBoxCollider) = (mContainer, true);
        (sticker.borderPadding, cover.Scenelet.Active) = (new Vector2(20, 80), true);
        RunFrames(2);

        BoxCollider box = cover.Scenelet.Get<BoxCollider>()!;
        Assert.Equal((358, 1208), (cover.Width, cover.Height));
        // With the pivot at the top left the widget reaches right and down from its origin, so the
        // collider's centre is half the width and minus half the height.
        Assert.Equal((new Vector3(358, 1208, 0), new Vector3(179, -604, 0)), (box.Size, box.Center));
    }
}

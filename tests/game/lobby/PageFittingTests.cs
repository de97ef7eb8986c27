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
        Assert.Equal((width, height, y, false),
            (picture.Width, picture.Height, picture.Transform.LocalPosition.Y, mTop.Active));
    }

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

        Assert.Equal((new Vector3(0, 50, 0), new Vector2(301, 500)),
            (panel.Transform.LocalPosition, panel.ClipRegion.Size));
        Assert.Equal(new Vector3(dragX, dragY, 0), settings.dragInst.Size);
        settings.TabGrid.Scenelet.Get<LurinUIScrollObjects>()!.ResetPosition(inst: false);
        Assert.Equal(new Vector3(x, y, 0), settings.TabGrid.LocalPosition);
    }
}

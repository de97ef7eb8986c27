/*
 * Exercises what is laid over the lobby's pages: the screen fade, a touch control, a popup's
 * opening and the widget that shows a picture from a path. Each test builds its widgets under
 * mRoot or in a template, drives them directly or through Lua, and runs frames or seconds where
 * the effect needs time. Both fade tests set the static CameraFade.FindTemplate before they start
 * a fade, because the fade gets its overlay from there.
 */
using Grelvo.Lobby;
using Grelvo.Platform.Ui;
using static Grelvo.Tests.UiBuilder;

namespace Grelvo.Tests.Lobby;

public class OverlayTests : LuaTest
{
    private readonly UiRoot mRoot = NewRoot();

    [Fact]
    public void TheScreenFadesToBlackOverEverythingAndBack()
    {
        var overlay = new Template("Fade");
        overlay.Root.Add<Panel>().SortingLayer = "ScreenFade";
        overlay.Root.Add<TextureWidget>().Resize(8, 8);
        CameraFade.FindTemplate = () => overlay;
        mRoot.SortingLayer = "Popup";
        mRoot.Box(0, 0, 720, 1280);
        EnableScreenshots();
        // Time runs before the capture, so the delays add up from one call to the next: the first
        // two calls look at 0.1 and 0.3 seconds into a fade of 0.2.
        void AssertBrightness(double expected, double afterSeconds)
        {
            RunSeconds(afterSeconds);
            Assert.Equal(expected, Graphics.Capture().At(355, 635).R, 0.02);
        }

        int finished = 0;
        CameraFade.StartAlphaFade(0, 1, 0.2f, 0, () => finished++);
        AssertBrightness(0.5, afterSeconds: 0.1);
        AssertBrightness(0, afterSeconds: 0.2);
        // The last argument is a delay: the screen must still be black after 0.3 seconds, and the
        // 0.2 seconds of fading fit into the 0.3 that follow.
        CameraFade.StartAlphaFade(1, 0, 0.2f, 0.3f);
        AssertBrightness(0, afterSeconds: 0.3);
        AssertBrightness(1, afterSeconds: 0.3);
        // The second fade was given no callback, so the count also shows that it does not call the
        // first one's again.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void WithoutAnOverlayAFadeFinishesAtOnce()
    {
        CameraFade.FindTemplate = () => null;
        int finished = 0;
        // Five seconds of fade and five of delay are asked for, yet no frame runs before the
        // assertion: the callback has to come from within the call.
        CameraFade.StartAlphaFade(0, 1, 5, 5, () => finished++);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ATouchControlClaimsOneFingerInsideItsRectangle()
    {
        var control = new TouchControl { mTouchBoard = new Rect(10, 10, 20, 20) };
        var inside = new Vector2(15, 15);
        // The elements are evaluated in order, so finger 1 is first refused outside the rectangle
        // and then claimed inside it.
        Assert.Equal([false, true], [control.OnTouchBegin(1, Vector2.Zero), control.OnTouchBegin(1, inside)]);
        // Finger 2 does not hold the control, so lifting it must not free it. Lifting finger 1
        // does, even at a point outside the rectangle.
        control.OnTouchEnd(2, inside);
        Assert.False(control.OnTouchBegin(2, inside));
        control.OnTouchEnd(1, Vector2.Zero);
        Assert.True(control.OnTouchBegin(2, inside));
    }

    [Fact]
    public void AScriptOpensAPopupAndAnotherOpeningStartsOver()
    {
        var popup = new Template("Popup").Root.Add<ZorpPopupAnimation>();
        (popup.mTarget, popup.mFullscreen) = (popup.Child<Panel>(0, 40).Scenelet, popup.Child<Panel>().Scenelet);
        popup.mTarget.Transform.LocalScale = new Vector3(2);
        popup.Scenelet.Add<Animator>().Controller = new AnimationController
        {
            States = { ["Rest"] = new(), ["In"] = new() { Trigger = "Open" }, ["Out"] = new() { Trigger = "Close" } },
        };
        // From here on the names refer to the copy under the root, whose Lua global is set below,
        // and no longer to the template.
        popup = popup.Scenelet.Copy(mRoot.Transform).Get<ZorpPopupAnimation>()!;
        (Transform body, Panel backdrop) = (popup.mTarget!.Transform, popup.mFullscreen!.Get<Panel>()!);
        SetGlobal("popup", popup.Scenelet);

        Lua("opened = '' ZorpPopup.ShowPopup(popup, function() opened = opened .. 'first' end)");
        RunFrames(3);
        // Moves the body off its place, so that the Y of 40 asserted below can only come from the
        // second opening putting it back.
        body.LocalPosition = Vector3.Zero;
        Lua("ZorpPopup.ShowPopup(popup, function() opened = opened .. 'second' end, '700') ZorpPopup.ShowPopup(nil)");
        // No frame has run since the second opening, so these are its starting values: 0.92 of the
        // resting scale of 2 is 1.84. Had it started from the scale the first opening had reached,
        // the figure would differ.
        Assert.Equal((1.84f, 40, 0), (body.LocalScale.X, body.LocalPosition.Y, body.Scenelet.Get<Panel>()!.Alpha));

        RunSeconds(0.1);
        // The scale overshoots to 1.2 times its resting value, 2 x 1.2 = 2.4, before it settles at
        // 2.
        Assert.Equal(2.4, body.LocalScale.X, 0.01);
        Assert.Equal(1, body.Scenelet.Get<Panel>()!.Alpha, 0.01);
        Assert.InRange(backdrop.Alpha, 0.1, 0.5); // By the first opening's fade, which runs on.
        RunSeconds(0.25);
        Assert.Equal((2, 1), (body.LocalScale.X, backdrop.Alpha));

        // Only the second callback may have run, so an opening that is started over drops the
        // callback of the one before.
        Lua("same(opened, 'second') ZorpPopup.PopupState(popup, 'Open') ZorpPopup.PopupState(popup, 'Close')");
        RunFrames(2);
        Assert.Equal("Out", popup.Scenelet.Get<Animator>()!.StateName);
    }

    [Fact]
    public void AWidgetGivenItsPathWhileHiddenIsServedByTheFirstThatUpdates()
    {
        string file = Path.Combine(DataFolder, "pic.png");
        File.WriteAllBytes(file, new Texture(3, 5).EncodePng());
        var hidden = mRoot.Child<ZorpHttpTexture>();
        hidden.Scenelet.Active = false;
        hidden.HttpUri = "HTTPS://example.org/a.png";
        // Replaces the address set just before; the widget must end up with the file's picture.
        hidden.HttpUri = file;
        var shown = mRoot.Child<ZorpHttpTexture>();
        shown.HttpUri = file;

        RunFrames();
        // The height of 5 identifies the picture. The hidden widget gets it although it is
        // inactive, through the frames in which the shown one updates.
        Assert.Equal((5, 5), (hidden.MainTexture?.Height, shown.MainTexture?.Height));
    }

    [Fact]
    public void AnUnreadableFileLeavesOnlyItsOwnWidgetBlank()
    {
        string good = Path.Combine(DataFolder, "good.png"), bad = Path.Combine(DataFolder, "bad.png");
        File.WriteAllBytes(good, new Texture(3, 5).EncodePng());
        File.WriteAllText(bad, "no picture");
        // One widget for each case, in the order of the expected heights below: no picture, a good
        // one, a web address, a missing file and an empty path.
        ZorpHttpTexture[] widgets = [.. new[] { bad, good, "HTTPS://example.org/a.png", good + "x", "" }.Select(uri =>
        {
            var widget = mRoot.Child<ZorpHttpTexture>();
            widget.HttpUri = uri;
            return widget;
        })];

        RunFrames(3);
        AssertError("bad.png");
        Assert.Equal([null, 5, null, null, null], widgets.Select(widget => widget.MainTexture?.Height));
    }

    [Theory]
    [InlineData(OddFile.Pipe)]
    [InlineData(OddFile.Endless)]
    [InlineData(OddFile.Sparse)]
    public void AFileThatIsNoneToReadLeavesTheWidgetBlankWithoutAWait(string kind)
    {
        string odd = Path.Combine(DataFolder, "odd.png");
        OddFile.Plant(odd, kind);
        var widget = mRoot.Child<ZorpHttpTexture>();
        widget.HttpUri = odd;

        // Two frames have to be enough for the failure to be logged; a load that waited for the
        // file's end would hold up the test here.
        RunFrames(2);
        AssertError($"[ZorpHttpTexture] failed load {odd}");
        Assert.Null(widget.MainTexture);
    }
}

/*
 * Puts single widgets on a UI root, feeds them input or starts a tween, lets frames or seconds
 * pass, and compares the resulting state, text, transform or captured pixels. Changes show only
 * after frames have run, so nearly each check follows a `RunFrames`, `RunSeconds` or `RunUntil`.
 * Steps within a test build on one another: the rows of a table continue from where the previous
 * row left the widget. The texture tests also work on the shared asset pools.
 */
using Grelvo.Assets;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;
using static Grelvo.Tests.UiBuilder;

namespace Grelvo.Tests.LuaHost;

public class GameWidgetTests : ContentTest
{
    private const string Gold = "addons/textures/ICON-GOLD";

    private readonly UiRoot mRoot = NewRoot();

    [Fact]
    public void AJellyButtonPlaysEachStateOfTheMouseAndOfAFinger()
    {
        var button = mRoot.Button(0, 0).Scenelet.Add<ZorpJellyButton>();
        var animator = button.Child<Animator>();
        // Each state's trigger equals its name, so `StateName` tells directly which state the
        // button asked for last.
        animator.Controller = new AnimationController
        {
            States = new[] { "Normal", "Highlighted", "Pressed", "Disabled" }
                .ToDictionary(name => name, name => new AnimatorState { Trigger = name }),
        };
        RunFrames();

        void Finger(TouchStage stage) => Mouse.Add(InputEvent.Touched(0, stage, Pixel(0, 0)));
        // A lifted finger leaves `Normal`, while a released mouse still hovers and leaves
        // `Highlighted`. The press is remembered when the pointer leaves: moving out gives
        // `Normal`, moving back with the button held gives `Pressed` again. Re-enabling finds the
        // pointer still over the button.
        foreach ((Action step, string state) in new (Action, string)[]
        {
            (() => Finger(TouchStage.Pressed), "Pressed"),
            (() => Finger(TouchStage.Released), "Normal"),
            (() => Mouse.Move(Pixel(0, 0)), "Highlighted"),
            (() => Mouse.Press(Pixel(0, 0)), "Pressed"),
            (() => Mouse.Move(Pixel(200, 0)), "Normal"),
            (() => Mouse.Move(Pixel(0, 0)), "Pressed"),
            (() => Mouse.Release(Pixel(0, 0)), "Highlighted"),
            (() => button.Enabled = false, "Normal"),
            (() => button.Enabled = true, "Highlighted"),
            (() => button.interactable = false, "Disabled"),
            (() => Mouse.Tap(Pixel(0, 0)), "Disabled"),
        })
        {
            step();
            RunFrames(2);
            Assert.Equal(state, animator.StateName);
        }
    }

    [Fact]
    public void ANumberRollsUpWithGroupedThousandsAndANewRollReplacesIt()
    {
        var label = mRoot.Child<Label>();
        var roll = label.Scenelet.Add<ZorpDigitalRoll>();
        // This roll would last 5 seconds. Two seconds into its 1-second successor it would still
        // be writing small numbers if it had not been replaced.
        roll.ResetToBeginning(9, 5);
        RunFrames();
        Assert.Equal("0", label.Text);
        roll.ResetToBeginning(1234567, 1);
        RunSeconds(2);
        Assert.Equal("1,234,567", label.Text);
    }

    [Fact]
    public void GoodsBobAndStartFromRestWhenShownAgain()
    {
        Transform goods = mRoot.Child<GameGoodsHandler>(0, 10).Transform;
        // 2.5 seconds falls within the rise, which the table places between 1.9 and 3.1, so
        // switching off and on must bring the goods back to 10.
        RunSeconds(2.5);
        goods.Scenelet.Active = false;
        goods.Scenelet.Active = true;
        // The waits add up to 1.9, 3.1, 6.9 and 8.1 seconds after showing: at rest, up by 92,
        // still up, back at rest.
        foreach ((double seconds, float y) in new[] { (1.9, 10), (1.2, 102), (3.8, 102), (1.2, 10f) })
        {
            RunSeconds(seconds);
            Assert.Equal(y, goods.LocalPosition.Y);
        }
    }

    [Fact]
    public void APopDuringAPopKeepsTheRestingScale()
    {
        Scenelet target = mRoot.Child<Widget>().Scenelet;
        UiTweenPresets.DoPopScale(target, 1.2f);
        RunSeconds(0.1);
        // Starts while the first pop has the target partly enlarged. Were that scale taken as the
        // resting one, the target would end above 1.
        UiTweenPresets.DoPopScale(target, 1.2f);
        RunSeconds(0.25);
        Assert.Equal(new Vector3(1.2f), target.Transform.LocalScale);
        RunSeconds(0.3);
        Assert.Equal(Vector3.One, target.Transform.LocalScale);
    }

    [Fact]
    public void AShakeLoopsUntilItsIdIsKilled()
    {
        Transform target = mRoot.Child<Widget>(10).Transform;
        UiTweenPresets.DoShakeRoundZAxis(target.Scenelet);
        UiTweenPresets.DoShakePunch(target.Scenelet);
        // The checks fall at frames 12, 24 and 144. The first and last agree, so the motion
        // repeats instead of running out.
        foreach ((int frames, float angle, float y) in new[] { (12, 5, 0.19f), (12, -5, 0), (120, 5f, 0.19f) })
        {
            RunFrames(frames);
            // `Turn` gives the signed turn from 0, so an angle stored as 355 compares as -5.
            Assert.Equal(angle, Maths.Turn(0, target.LocalAngles.Z), 0.01);
            Assert.Equal(0, Vector3.Distance(new Vector3(0, y, 0), target.LocalPosition), 0.001);
        }

        Assert.Equal(1, Tween.KillAll(StringIdForTweenerComponent.CheckArg(target.Scenelet).StringIdForTweener));
    }

    [Fact]
    public void ALazyTextureLoadsWhenAskedForItsSizeAndAgainAfterThePoolLetGo()
    {
        var widget = mRoot.Child<ZorpLazyTexture>();
        widget.fileUri = Gold;
        // No frame has run yet, so asking for the size must itself load the texture.
        widget.MakePixelPerfect();
        Assert.True(widget.Width > 0);

        AssetPoolManager.Clear();
        RunFrames();
        Assert.True(DrawCall.CheckActiveTexture(PkgBundleMgr.Load<Texture>(Gold)));

        widget.fileUri = "no/such";
        RunFrames(3);
        // Three frames give one error, so a failed load is not repeated on every frame.
        Assert.Single(TakeLog(LogLevel.Error), line => line.Contains("[AssetPool] failed load asset no/such"));
        Assert.Null(widget.DrawCall);
    }

    [Fact]
    public void ASamplingOffsetCountsFromTheTopAndLeavesTheOutermostTexelsOut()
    {
        EnableScreenshots();
        Color r = new(1, 0, 0), g = new(0, 1, 0), o = Color.White;
        // The picture is 4 texels wide and 6 high, listed from the top. Without the offset the
        // rectangle covers the lower four rows: red at bottom left, white at top right. With it,
        // the upper four rows count, and cutting their white rim leaves green.
        AssetPool.CommitAsset(AssetPoolManager.mTexturesPool!.Load(Gold)!, Texels(4,
            o, o, o, o,
            o, g, g, o,
            o, g, g, o,
            o, o, o, o,
            r, r, r, r,
            r, r, r, r));
        var widget = mRoot.Child<ZorpLazyTexture>();
        (widget.fileUri, widget.UvRect) = (Gold, Rect.Between(Vector2.Zero, new Vector2(1, 4 / 6f)));
        widget.Resize(200, 200);

        foreach ((bool isOffset, Color bottomLeft, Color topRight) in new[] { (false, r, o), (true, g, g) })
        {
            widget.mSamplingOffset = isOffset;
            RunFrames();
            Texture picture = Graphics.Capture();
            // Uncut, each of the four columns is 50 pixels wide on the 200-pixel widget, so 90
            // from the centre lies in the outermost one.
            Assert.Equal((bottomLeft, topRight), (picture.At(-90, -90), picture.At(90, 90)));
        }
    }

    [Fact]
    public void ABackgroundTextureShowsOnceItHasArrived()
    {
        var widget = mRoot.Child<ZorpLazyTexture>();
        (widget.mAsync, widget.fileUri) = (true, Gold);
        // Right after the assignment there is no texture; frames must pass before the background
        // load is done.
        Assert.Null(widget.MainTexture);
        RunUntil(() => widget.mState == ZorpLazyTexture.State.Done, limitSeconds: 2);
        Assert.NotNull(widget.DrawCall?.Texture);
    }
}

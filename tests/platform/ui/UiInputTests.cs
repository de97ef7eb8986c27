/*
 * Drives the UI's input handling with made-up mouse, touch and key events, and checks which
 * callbacks follow and in what order. Listen hangs a listener on a widget that writes lines such
 * as "A press" to mHeard, the input goes in through Mouse, frames are run so that it is handled,
 * and AssertHeard compares the list and empties it. Other tests ask UiInput.ObjectAt what lies at
 * a point, or read back the state of a collider, callback list, slider, toggle or text input.
 * Frames must run between input and check, and the first RunFrames comes after the widgets are
 * made.
 */
using Grelvo.Platform.Ui;
using static Grelvo.Tests.UiBuilder;

namespace Grelvo.Tests.Ui;

public class UiInputTests : EngineTest
{
    private readonly UiRoot mRoot = NewRoot();
    /// <summary>
    /// Holds what was heard since the last AssertHeard or Clear, oldest first. xUnit makes a new
    /// instance for each test, so nothing carries over from one to the next.
    /// </summary>
    private readonly List<string> mHeard = [];

    [Fact]
    public void TapsSelectPressAndClick()
    {
        Listen(mRoot.Button(0, 0, name: "A"));
        RunFrames();
        Mouse.Press(Pixel(0, 0));
        // The release lies 6 units from the press and must still count as a click, since so small
        // a slip starts no drag.
        Mouse.Release(Pixel(6, 0));
        Mouse.Tap(Pixel(0, 0));
        RunFrames(4);
        // Hover and select come once, because the second tap finds A already hovered and selected.
        // That tap still gives its own click, and the double click follows it.
        AssertHeard("A hover", "A select", "A press", "A release", "A click",
            "A press", "A release", "A click", "A double");

        // A tap on an empty spot must take the selection away, not leave it on the last button.
        Mouse.Tap(Pixel(300, 0));
        RunFrames(2);
        AssertHeard("A unhover", "A deselect");
        Assert.Null(UiInput.Selected);
        Assert.Null(UiInput.Current);
    }

    [Theory]
    [InlineData(Touch.RightMouseId)]
    [InlineData(Touch.MiddleMouseId)]
    public void TheMousesOtherButtonsHitAndSelectAsTheLeftOneDoes(int button)
    {
        Listen(mRoot.Button(0, 0, name: "A"));
        Listen(mRoot.Button(200, 0, name: "B"));
        RunFrames();
        Step(() => Mouse.Add(InputEvent.Touched(button, TouchStage.Pressed, Pixel(0, 0))));
        Assert.Equal("A", UiInput.Selected?.Name);
        Step(() => Mouse.Add(InputEvent.Touched(button, TouchStage.Released, Pixel(0, 0))));
        AssertHeard("A hover", "A select", "A press", "A release", "A click");

        // The left button selects B here, and the events of that are thrown away, so that the next
        // check hears only what the other button does on an empty spot.
        Mouse.Tap(Pixel(200, 0));
        RunFrames(2);
        mHeard.Clear();
        Step(() => Mouse.Add(InputEvent.Touched(button, TouchStage.Pressed, Pixel(300, 0))));
        Step(() => Mouse.Add(InputEvent.Touched(button, TouchStage.Released, Pixel(300, 0))));
        AssertHeard("B unhover", "B deselect");
        Assert.Null(UiInput.Selected);
    }

    [Fact]
    public void ADragStaysWithThePressedObjectAndEndsBeforeTheRelease()
    {
        Widget source = Listen(mRoot.Button(0, 0, name: "A"));
        Listen(mRoot.Button(200, 0, name: "B"));
        RunFrames();
        Step(() => Mouse.Press(Pixel(0, 0)));
        // A move of 8 units is not yet a drag, so the check below hears no "start".
        Step(() => Mouse.Move(Pixel(8, 0)));
        AssertHeard("A hover", "A select", "A press");

        Step(() => Mouse.Move(Pixel(20, 0)));
        // Without its collider A can no longer be hit, so the drag events that still reach it come
        // from its having been pressed, not from what lies under the pointer.
        source.Scenelet.Get<BoxCollider>()!.Enabled = false;
        Step(() => Mouse.Move(Pixel(200, 0)));
        Step(() => Mouse.Release(Pixel(200, 0)));
        // The first drag reports the whole way from the press, 20 and not the 12 since the last
        // move; the next reports 200 - 20 = 180. The drop comes last, after A has ended its drag
        // and been released, and no click follows.
        AssertHeard("A start", "A drag 20", "A out", "B over", "A drag 180", "B out", "A end", "A release", "B drop A");
    }

    [Fact]
    public void ACancelledTouchIsNoClickAndFingersAreToldApart()
    {
        Listen(mRoot.Button(0, 0, name: "A"));
        Listen(mRoot.Button(200, 0, name: "B"));
        RunFrames();
        Mouse.Add(InputEvent.Touched(0, TouchStage.Pressed, Pixel(0, 0)));
        Mouse.Add(InputEvent.Touched(1, TouchStage.Pressed, Pixel(200, 0)));
        RunFrames();
        mHeard.Clear();
        // The cancelled finger reports a place outside the screen. A must hear its release all the
        // same, or it would stay pressed, but no click; finger 1 still clicks B.
        Mouse.Add(InputEvent.Touched(0, TouchStage.Cancelled, new Vector2(-1)));
        Mouse.Add(InputEvent.Touched(1, TouchStage.Released, Pixel(200, 0)));
        RunFrames();
        AssertHeard("A release", "B release", "B click");
    }

    [Fact]
    public void TheRestingMouseGetsWheelAndTooltip()
    {
        Listen(mRoot.Button(0, 0, name: "A"));
        RunFrames();
        Mouse.Move(Pixel(0, 0));
        Mouse.Add(InputEvent.Wheeled(-2));
        // The pointer must rest for the tooltip to show, and 1.2 seconds is long enough. Moving
        // off then hides the tooltip before the hover ends.
        RunSeconds(1.2);
        Step(() => Mouse.Move(Pixel(300, 0)));
        AssertHeard("A hover", "A wheel -2", "A tip", "A untip", "A unhover");
    }

    [Fact]
    public void AHandlerThatThrowsOrDestroysDoesNotBreakTheDispatch()
    {
        ColorWidget button = mRoot.Button(0, 0, name: "A");
        // The listeners on this one button are called in the order they were added: the first
        // throws, the second notes the click, the third destroys the button, and the fourth must
        // then not be called.
        button.Scenelet.Add<UiListener>().Click = _ => throw new InvalidOperationException("broken");
        Listen(button);
        button.Scenelet.Add<UiListener>().Click = clicked => clicked.DestroyNow();
        button.Scenelet.Add<UiListener>().Click = _ => Assert.Fail("It was destroyed.");
        RunFrames();
        Mouse.Tap(Pixel(0, 0));
        RunFrames(3);
        AssertError("broken");
        // Hearing the click shows that the exception in the first listener did not keep the second
        // from its turn.
        Assert.Equal("A click", mHeard[^1]);
        Assert.Null(UiInput.Selected);
    }

    [Fact]
    public void WhatIsDrawnInFrontIsHit()
    {
        var panel = mRoot.Child<Panel>();
        ColorWidget first = panel.Button(0, 0, name: "first");
        panel.Button(0, 0, name: "second");
        // A widget's depth counts only within its panel, so even 99 does not bring this one in
        // front of the buttons on the other panel.
        mRoot.Button(0, 0, name: "outer").Depth = 99;
        RunFrames();
        Assert.Equal("second", Hit());
        // No frames run from here on, so ObjectAt has to see each change at once.
        first.Depth = 1;
        Assert.Equal("first", Hit());
        panel.Depth = -1;
        Assert.Equal("outer", Hit());
        // The sorting layer outranks the panel's depth, which is still -1.
        panel.SortingLayer = "Popup";
        Assert.Equal("first", Hit());
    }

    [Fact]
    public void WhatCannotBeSeenIsNotHit()
    {
        Panel clip = mRoot.ClippingPanel(60, 60);
        ColorWidget button = clip.Child<Panel>().Button(0, 0);
        // This bare collider spans the tested points too, so the nulls below also show that it is
        // not returned as an object.
        mRoot.Child<FlatCollider>().Size = new Vector3(500);
        button.Alpha = 0.008f;
        RunFrames();
        Assert.Equal("Button", Hit());
        // The clip is 60 wide and so ends at 30, while the button reaches further; its part at 40
        // is cut off and cannot be hit.
        Assert.Null(UiInput.ObjectAt(Pixel(40, 0)));

        clip.Alpha = 0;
        Assert.Null(Hit());
        clip.Alpha = 1;
        // The alpha is restored first, so that only the distance, taken from one more than
        // DepthRange, can be what hides the button.
        clip.Transform.LocalPosition = new Vector3(0, 0, 640 * (Viewport.DepthRange + 1));
        Assert.Null(Hit());
    }

    [Fact]
    public void AColliderFollowsItsWidgetUntilItIsGivenASize()
    {
        ColorWidget button = mRoot.Button(0, 0);
        BoxCollider collider = button.Scenelet.Get<BoxCollider>()!;
        RunFrames();
        (button.Pivot, button.Width) = (Pivot.TopLeft, 200);
        RunFrames();
        // With the pivot at the top left, a button of 200 by 100 spans 0 to 200 and 0 to -100,
        // which puts its centre at (100, -50).
        Assert.Equal((new Vector3(100, -50, 0), new Vector3(200, 100, 0)), (collider.Center, collider.Size));

        (collider.Size, button.Width) = (new Vector3(7), 300);
        // The width changed together with the collider's size; a collider that still followed its
        // widget would be 300 wide after these frames.
        RunFrames();
        Assert.Equal(new Vector3(7), collider.Size);
    }

    [Fact]
    public void ACallbackListSurvivesWhatItsEntriesDo()
    {
        var list = new CallbackList();
        // These are named functions because Remove has to find the entry again: delegates made
        // from the same function and target are equal, while two lambdas written alike are not.
        void Last() => mHeard.Add("last");
        void Added() => mHeard.Add("added");
        list.Add(() => mHeard.Add("once"), oneShot: true);
        list.Add(() => throw new InvalidOperationException("broken"), oneShot: true);
        list.Add(() =>
        {
            list.Remove(Last);
            list.Add(Added);
        });
        list.Add(Last);

        list.Invoke();
        list.Invoke();
        // In the first pass Last is removed before its turn and stays silent, and Added, added
        // during the pass, waits for the next. In the second pass the one-shot entries are gone
        // and Added is heard once, although it has just been added again.
        AssertHeard("once", "added");
        AssertError("broken");
    }

    [Fact]
    public void SliderAndToggleFollowTheMouse()
    {
        ColorWidget track = mRoot.Button(0, 0, side: 200);
        var slider = track.Scenelet.Add<Slider>();
        slider.Foreground = track.Child<TextureWidget>();
        slider.Foreground.Resize(200, 20);
        slider.Thumb = track.Box(0, 0, 10, 10).Transform;
        slider.Changed.Add(() => mHeard.Add($"{slider.Value:0.##}"));
        var toggle = mRoot.Button(0, 300).Scenelet.Add<Toggle>();
        toggle.ActiveSprite = toggle.Box(0, 0, 10, 10);
        RunFrames();

        Mouse.Press(Pixel(-50, 0));
        Mouse.Release(Pixel(300, 0));
        RunFrames(2);
        // The track runs from -100 to 100, so a press at -50 gives (-50 + 100) / 200 = 0.25. The
        // release at 300 lies past the end and is held at 1, with the thumb at 100.
        AssertHeard("0.25", "1");
        Assert.Equal(100, slider.Thumb.LocalPosition.X, 0.01);

        // The first tap turns the toggle on, the second is ignored while it is not interactable,
        // and the third turns it off. The active sprite has to follow the value.
        foreach ((bool interactable, bool expected) in new[] { (true, true), (false, true), (true, false) })
        {
            toggle.Interactable = interactable;
            Mouse.Tap(Pixel(0, 300));
            RunFrames(2);
            Assert.Equal((expected, expected), (toggle.Value, toggle.ActiveSprite.Scenelet.Active));
        }
    }

    [Fact]
    public void ATextInputIsEditedAtItsCaretWhileSelected()
    {
        var input = mRoot.Button(0, 0, side: 300).Scenelet.Add<TextInput>();
        (input.Label, input.Placeholder, input.MaxLength) = (input.Child<Label>(), "Name", 6);
        UiListener.On(input.Scenelet).Submit = _ => mHeard.Add(input.Value);
        // Nothing is selected yet, so this text must be lost and the placeholder stay.
        Step(() => Mouse.Add(InputEvent.Typed("unheard")));
        Assert.Equal("Name", input.Label.Text);

        Mouse.Tap(Pixel(0, 0));
        RunFrames(2);
        Step(() => Mouse.Add(InputEvent.Typed("ab\n\U0001F600cdefg")));
        // The line break is dropped, and the text ends at 6 UTF-16 units, of which the emoji takes
        // two.
        Assert.Equal("ab\U0001F600cd", input.Label.Text);

        // Two steps left put the caret before "c", and the backspace takes the whole emoji,
        // leaving "abcd". At the start backspace does nothing and delete takes the "a"; at the end
        // delete does nothing. This leaves "bcd".
        Key[] keys = [Key.Left, Key.Left, Key.Backspace, Key.Home, Key.Backspace, Key.Delete, Key.End, Key.Delete];
        foreach (Key key in keys)
            Step(() => Mouse.Add(InputEvent.KeyPressed(key)));
        // A tap near the left edge moves the caret from the end to the start, which is why the "x"
        // below lands before "bcd".
        Mouse.Tap(Pixel(-140, 0));
        RunFrames(2);
        // A slow frame finds all of these waiting, and must keep their order.
        Mouse.Add(InputEvent.Typed("y"));
        Mouse.Add(InputEvent.KeyPressed(Key.Backspace));
        Mouse.Add(InputEvent.Typed("x"));
        RunFrames(2);
        Step(() => Mouse.Add(InputEvent.KeyPressed(Key.Enter)));
        AssertHeard("xbcd");
        Assert.False(input.IsEditing);
    }

    /// <summary>
    /// Names what a pointer at the centre would hit, or gives null when nothing is there.
    /// </summary>
    private static string? Hit() => UiInput.ObjectAt(Pixel(0, 0))?.Name;

    /// <summary>
    /// Runs frames after one input, so that it is handled apart from the next and not together with
    /// it.
    /// </summary>
    private void Step(Action input)
    {
        input();
        RunFrames();
    }

    private void AssertHeard(params string[] events)
    {
        Assert.Equal(events, mHeard);
        mHeard.Clear();
    }

    /// <summary>
    /// Adds one more listener and leaves those already on the widget alone, so it can be mixed with
    /// a test's own handlers. Gives the widget back for use in the same line.
    /// </summary>
    private Widget Listen(Widget widget)
    {
        void Hear(string what) => mHeard.Add($"{widget.Name} {what}");
        var listener = widget.Scenelet.Add<UiListener>();
        listener.Hover = (_, on) => Hear(on ? "hover" : "unhover");
        listener.Select = (_, on) => Hear(on ? "select" : "deselect");
        listener.Press = (_, on) => Hear(on ? "press" : "release");
        listener.Tooltip = (_, on) => Hear(on ? "tip" : "untip");
        listener.Click = _ => Hear("click");
        listener.DoubleClick = _ => Hear("double");
        listener.DragStart = _ => Hear("start");
        listener.Drag = (_, delta) => Hear($"drag {delta.X}");
        listener.DragOver = _ => Hear("over");
        listener.DragOut = _ => Hear("out");
        listener.DragEnd = _ => Hear("end");
        listener.Drop = (_, dropped) => Hear($"drop {dropped.Name}");
        listener.Scroll = (_, notches) => Hear($"wheel {notches}");
        return widget;
    }
}

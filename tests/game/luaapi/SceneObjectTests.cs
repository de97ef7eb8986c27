/*
 * Checks what scripts can do with scene objects: finding children, placing, hooking touches,
 * tweening, animating, styling labels and taking snapshots. Every test starts from the same tree,
 * a 200 by 100 box at the screen's centre with Branch and Leaf below it, and scripts reach the box
 * as the global box. Scripts make the calls; the C# side runs frames or sends touches through Tap
 * and TapAndDrag and then inspects the objects. Tweens, hooks and per-frame functions do their
 * work while frames run, so checks on them come after.
 */
using Grelvo.Assets;
using Grelvo.Lobby;
using Grelvo.LuaApi;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo.Tests.LuaApi;

public sealed class SceneObjectTests : LuaTest
{
    private static readonly Vector2 ScreenCentre = new(360, 640);

    private readonly Scenelet mRoot = CreateUiRoot();
    private readonly Scenelet mBox;

    /// <summary>
    /// Branch has neither widget nor label and Leaf has a label, so tests can tell an object that
    /// lacks the component from one that does not exist. The collider makes the box touchable.
    /// </summary>
    public SceneObjectTests()
    {
        mBox = AddBox("Box", mRoot, 200, 100);
        mBox.Add<BoxCollider>();
        new Scenelet("Leaf", new Scenelet("Branch", mBox.Transform).Transform).Add<Label>();
        SetGlobal("box", mBox);
    }

    /// <summary>
    /// Child indexes start at 0, so with one child index 1 gives nil, while -1 raises. An unknown
    /// name gives nil from GO_GetComponent but raises from GO_GetFontString. GO_DestroyChild
    /// ignores an index outside the range, and Branch survives both calls.
    /// </summary>
    [Fact]
    public void ChildrenAreFoundByIndexAndByPath() => Lua("""
        local label = "Grelvo.Platform.Ui.Label"
        same(box.GO_childCount, 1, box:GO_GetChild(1), nil, box:GO_Find("Nobody"), nil, box:GO_GetComponent(label), nil)
        same(box:GO_GetComponent(label, "Nobody"), nil, box:GO_GetComponent(label, 99), nil)
        same(box:GO_GetFontString(), nil)
        fails("bad type name : ", box.GO_GetComponent, box, "System.Xml.XmlDocument, System.Xml")
        assert(box:GO_GetComponent(label, "Branch/Leaf") and box:GO_GetChild(0):GO_GetFontString(0))
        fails("[SafeCall] : exception", box.GO_GetChild, box, -1)
        fails("Cann't find text arguments: Component:GetFontString", box.GO_GetFontString, box, "Nobody")
        box:GO_DestroyChild(-1)
        box:GO_DestroyChild(1)
        """);

    /// <summary>
    /// The count tells one nil from no value, a difference that matters when the call is the last
    /// argument of another. The loop empties the frame stack first, so that the final pop really
    /// finds nothing.
    /// </summary>
    [Fact]
    public void WhatFindsNothingGivesOneNil() => Lua("""
        local function count(...) return select("#", ...) end
        local label = "Grelvo.Platform.Ui.Label"
        while Velum.PopFrameStack() do end
        same(count(box:GO_GetChild(box.GO_childCount)), 1, count(box:GO_GetComponent(label, 99)), 1)
        same(count(box:GO_GetComponent(label, "nochild")), 1, count(box:GO_GetZorpLazyTexture("nosuch")), 1)
        same(count(Velum.CreateFrame("Nothing", 5)), 1, count(Velum.PopFrameStack()), 1)
        same(count(ZazivStore.GetBuyItem(box, -1)), 1, count(ZazivStore.GetBuyItem(5, 11001)), 1)
        """);

    /// <summary>
    /// Branch is child 0, so index 1 is the child just added. Destroying it returns it to a pool,
    /// and the next GO_AddChild hands it back with GO_index still 7; a script has to reset what it
    /// changed.
    /// </summary>
    [Fact]
    public void PooledChildrenComeBackWithWhatTheScriptLeftOnThem() => Lua("""
        box:GO_AddChild("Game/BlockSpaceUiPrefab").GO_index = 7
        box:GO_DestroyChild(1)
        same(box.GO_childCount, 1, box:GO_AddChild("Game/BlockSpaceUiPrefab").GO_index, 7)
        fails("invalid arguments to method: GO_AddChild", box.GO_AddChild, box)
        """);

    [Fact]
    public void WidgetClassesShareAlphaDepthAndSize()
    {
        // Registering the functions in a table of their own lets the script call them on the box
        // directly, without going through one widget class.
        using (LuaRgsHelper.RgsM("Shared"))
        {
            LuaRgsHelper.FunctionX("SetDrawAlpha", LuaToScriptObject.SetDrawAlpha);
            LuaRgsHelper.FunctionX("SetDrawDepth", LuaToScriptObject.SetDrawDepth);
            LuaRgsHelper.FunctionX("SetBaseOnWidth", LuaToScriptObject.SetBaseOnWidth);
        }
        // A width of 50 scales the height of 100 by the same quarter, to 25. An empty child name
        // logs an error but still sets the box's own depth to 4. Branch exists without a widget
        // and is passed over in silence, while the unknown "Nobody" raises.
        Lua("""
            Shared.SetDrawAlpha(box, 0.5)
            Shared.SetBaseOnWidth(box, 50)
            Shared.SetDrawDepth(box, 4, "")
            Shared.SetDrawDepth(box, 9, "Branch/Leaf")
            Shared.SetDrawDepth(box, 1, "Branch")
            fails("[SafeCall] : exception", Shared.SetDrawDepth, box, 1, "Nobody")
            fails("invalid arguments to method: Component:SetDrawAlpha", Shared.SetDrawAlpha, box:GO_Find("Branch"), 1)
            """);
        AssertError("bad arg 3, need child name.");

        Widget box = mBox.Get<Widget>()!;
        Assert.Equal((0.5f, 50, 25, 4), (box.Alpha, box.Width, box.Height, box.Depth));
        Assert.Equal(9, mBox.GetInChildren<Label>()!.Depth);
    }

    /// <summary>
    /// The hidden texture sits on an inactive object and must keep its normal shader.
    /// </summary>
    [Fact]
    public void GreyReachesTheActiveTexturesOnly()
    {
        ZorpLazyTexture shown = new Scenelet("Shown", mBox.Transform).Add<ZorpLazyTexture>();
        ZorpLazyTexture hidden = new Scenelet("Hidden", mBox.Transform) { Active = false }.Add<ZorpLazyTexture>();
        Lua("box:GO_SetZorpGrayscale(true)");
        Assert.Equal((ShaderMode.Grey, ShaderMode.Normal), (shown.Shader.Mode, hidden.Shader.Mode));
        Lua("box:GO_SetZorpGrayscale(false)");
        Assert.Equal(ShaderMode.Normal, shown.Shader.Mode);
    }

    /// <summary>
    /// A coordinate left out keeps its value, so z stays 3 in the position and 1 in the scale.
    /// Detaching Branch keeps its world point. A world point set with z 7 reads back with z 0, and
    /// the offsets 12 - 10.2 = 1.8 and 1.5 both come back rounded to 2.
    /// </summary>
    [Fact]
    public void PlacementReadsBackAsItWasSet() => Lua("""
        box:GO_SetPosition(1, 2, 3)
        box:GO_SetPosition(10, 20)
        box:GO_SetScale(2, 4)
        same(Vector3(box:GO_GetPosition()), Vector3(10, 20, 3), Vector3(box:GO_GetScale()), Vector3(2, 4, 1))

        local branch = box:GO_Find("Branch")
        local before = branch.GO_worldPoint
        branch.GO_parent = nil
        same(branch.GO_parent, nil, branch.GO_worldPoint.y, before.y, branch.GO_depth, nil)

        branch.GO_worldPoint = Vector3(10.2, 0, 7)
        same(branch.GO_worldPoint.z, 0, branch:GO_WorldPointToLocal(Vector3(12, 1.5, 0), 1), Vector3(2, 2, 0))
        fails("Vector3 expected, got nil", branch.GO_WorldPointToLocal, branch)

        box.GO_depth, box.GO_index, box.GO_active = -2, 7, false
        same(box.GO_depth, -2, box.GO_index, 7, box.GO_active, false)
        """);

    [Fact]
    public void DockingPutsTheRightEdgeAtX()
    {
        SetGlobal("chip", AddBox("Chip", mBox, 40, 40));
        // The chip is 40 wide and placed by its centre, so a right edge at 100 puts the centre at
        // 100 - 20 = 80.
        Lua("chip:GO_SetZorpDocking(100) same(chip:GO_GetPosition(), 80)");
    }

    /// <summary>
    /// The first group of calls does nothing on a destroyed object, so a script may make them late,
    /// and the second group raises with the method's name in the message. The chunks built by
    /// loadstring can see box because it is a global.
    /// </summary>
    [Fact]
    public void ADestroyedObjectIsIgnoredOrReported()
    {
        mBox.DestroyNow();
        Lua("""
            for _, name in ipairs {
                "GO_DestroySelf", "GO_SetZorpDrawAlpha", "GO_PlayAnimation", "GO_TweenPosition", "GO_TweenZorpScale",
                "GO_TweenZorpFade", "GO_TweenZorpKill", "GO_TweenZorpPunch", "GO_TweenZorpPopScale",
            } do
                box[name](box)
            end
            for _, name in ipairs { "GO_Find", "GO_SetPosition", "GO_TweenZorpRotate", "GO_ZorpClickEnable" } do
                local called, message = pcall(loadstring("return box:" .. name .. "(1)"))
                same(called, false, message, "invalid arguments to method: Scenelet:" .. name)
            end
            fails("invalid arguments to method: Scenelet:GO_GetPosition", box.GO_GetPosition, box)
            local read, message = pcall(function() return box.GO_active end)
            same(read, false, message, "invalid arguments to method: Scenelet:GO_active")
            fails("invalid self to method: LuaToScriptObject:SetScript", box.GO_SetScript, box, "OnClick", print)
            """);
    }

    [Fact]
    public void HooksHearRealTouchesUntilTheyAreRemoved()
    {
        // Setting a hook replaces the one before, so the first OnClick, which would raise, is not
        // called. Each hook stores what its first call received and keeps that on later calls.
        Lua("""
            kinds = { "OnPointerDown", "OnSelect", "OnClick", "OnDragStart", "OnDrag", "OnDragStop", "OnTooltip" }
            heard = {}
            box:GO_SetScript("OnClick", error)
            for _, kind in ipairs(kinds) do
                box:GO_SetScript(kind, function(object, first, second)
                    heard[kind] = heard[kind] or { first, second, at = Velum.GetTouchPos(), active = object.GO_active }
                end)
            end
            """);
        TapAndDrag();
        // The touch position exists while a hook runs and is nil afterwards. OnDrag receives the
        // movement, 50 and 20, rather than a position.
        Lua("""
            same(heard.OnClick.at, Vector2(360, 640), heard.OnClick.active, true, Velum.GetTouchPos(), nil)
            same(heard.OnPointerDown[1], true, heard.OnSelect[1], true, heard.OnDrag[1], 50, heard.OnDrag[2], 20)
            assert(heard.OnDragStart and heard.OnDragStop)
            heard = {}
            for _, kind in ipairs(kinds) do
                box:GO_RemoveScript(kind)
            end
            """);
        // The box is still selected from the first round. Clearing that gives the second tap
        // something to select, so a leftover OnSelect hook would show up.
        UiInput.Selected = null;
        TapAndDrag();
        Assert.Null(mBox.Get<ZorpScriptListener>()!.Tooltip);
        Lua("same(next(heard), nil)");
    }

    [Fact]
    public void AFailingHookIsLoggedAndStaysUntilClicksAreDisabled()
    {
        // The hook is not removed when it raises: two taps log two errors. After clicks are
        // disabled the third tap logs nothing, so the count stays at two.
        Lua("box:GO_SetScript('OnClick', function() error('boom') end)");
        Tap();
        Tap();
        Lua("box:GO_ZorpClickDisable()");
        Tap();
        Assert.Equal(2, TakeLog(LogLevel.Error).Count(line => line.StartsWith("[PCall error]")));
    }

    [Fact]
    public void OnlyKindsThatHaveASlotInstallAnything()
    {
        // OnPointerUp is accepted but has no slot, and removing a hook that was not set must not
        // create a listener either, as the check below confirms. Names are case sensitive, so
        // "onclick" raises.
        Lua("""
            box:GO_SetScript("OnPointerUp", error)
            box:GO_RemoveScript("OnClick")
            box:GO_RemoveScript("OnDragDropStart")
            fails('Usage: SetScript("type", function)', box.GO_SetScript, box, "OnClick")
            fails("Lua callback type must be LuaFunction!", box.GO_SetScript, box, "OnClick", 5)
            fails("[SafeCall] : exception", box.GO_SetScript, box, "onclick", print)
            """);
        Assert.True(mBox.Get<UiListener>() is null && mBox.Get<DragDropItem>() is null);

        Scenelet floor = AddBox("Floor", mRoot, 700, 700);
        floor.Add<BoxCollider>();
        // The floor lies behind the box, so the press still picks up the box.
        floor.Get<Widget>()!.Depth = -1;
        Lua("box:GO_SetScript('OnDragDropRelease', function(item, surface) onto = tostring(surface) end)");
        // The drag ends 50 and 20 from the centre, still inside the box's own area, yet the
        // surface reported is Floor. A dragged object is not its own drop target.
        TapAndDrag();
        Lua("assert(onto:find('^Floor'))");
    }

    [Fact]
    public void ThePerFrameFunctionSurvivesItsOwnFailure()
    {
        // The first call raises because calls is 1 by then. The function stays installed, so three
        // frames give three calls, and after it is set to nil the count no longer grows.
        Lua("calls = 0 box.GO_onUpdate = function() calls = calls + 1 assert(calls > 1, 'boom') end");
        RunFrames(3);
        AssertError("boom");
        Lua("box.GO_onUpdate = nil");
        RunFrames();
        Lua("same(calls, 3)");
    }

    /// <summary>
    /// At 30 degrees a second, turning once a frame gives 15 in half a second and turning twice
    /// gives 30. Repeating spin(1, 30) must not add further turns. Without a speed the result is
    /// 20, which matches 20 a second applied twice. Mode 4 after mode 1 leaves the single turn, and
    /// mode 3 stops it.
    /// </summary>
    [Theory]
    [InlineData("spin(1, 30)", 30)]
    [InlineData("spin(1, 30) spin(1, 30) spin(1, 30)", 30)]
    [InlineData("spin(1, 30) spin(2, 0.25)", 15)]
    [InlineData("spin(2, 9) spin(1)", 20)]
    [InlineData("spin(1, 30) spin(4, 30)", 15)]
    [InlineData("spin(4, 30) spin(3)", 0)]
    public void TheSpinTurnsTwiceAFrameFromItsRoutineAndOnceFromTheUpdate(string calls, float degreesInHalfASecond)
    {
        RunSeconds(1);
        Lua("local function spin(...) box:GO_TweenZorpRotate(...) end " + calls);
        // The start angle is read after the calls, so just the half second that follows is
        // measured.
        float start = mBox.Transform.LocalAngles.Z;
        RunSeconds(0.5);
        Assert.Equal(degreesInHalfASecond, mBox.Transform.LocalAngles.Z - start, tolerance: 1.5);
    }

    [Fact]
    public void TweensReplaceCompleteAndKillEachOther()
    {
        Panel panel = mBox.Add<Panel>();
        // The second tween replaces the first, which would have moved the other way. Its last
        // argument makes the 100 a speed instead of a duration, so the trip of 100 takes one
        // second and x is 50 at the half.
        Lua("box:GO_TweenPosition(Vector3(-500, 0, 0), 9) box:GO_TweenPosition(Vector3(100, 0, 0), 100, nil, true)");
        RunSeconds(0.5);
        // Starting the fade completes the running move at once, so x jumps from 50 to 100. The
        // scale tween does not end the fade, and an unknown ease name raises without stopping
        // either of them.
        Lua("""
            same(box:GO_GetPosition(), 50)
            box:GO_TweenZorpFade(1, 0, 1, "linear")
            same(box:GO_GetPosition(), 100)
            box:GO_TweenZorpScale(Vector3(0, 0, 1), Vector3(2, 2, 1), 1, "Linear")
            fails("[SafeCall] : exception", box.GO_TweenPosition, box, Vector3(), 1, "Wobbly")
            """);
        RunSeconds(0.5);
        Assert.Equal(0.5, panel.Alpha, tolerance: 0.01);

        // Half way through, the scale is 1, between 0 and 2. Killing with true jumps to the end
        // values, so the scale becomes 2 and alpha 0.
        Lua("same(box:GO_GetScale(), 1) box:GO_TweenZorpKill(true) same(box:GO_GetScale(), 2)");
        Assert.Equal(0, panel.Alpha);
    }

    [Fact]
    public void TheBobAndTheSquashReturnToRestWhenStopped()
    {
        mBox.Add<Glim_TweenUpDown>();
        mBox.Add<Glim_TweenPudding>();
        Lua("box:GO_TweenZorpUpDown(true, 0.5) box:GO_TweenZorpPudding(true, true)");
        RunSeconds(0.5);
        Assert.Equal(2, mBox.Transform.LocalPosition.Y, tolerance: 0.01);
        Assert.True(mBox.Transform.LocalScale is { X: > 1, Y: < 1 });

        // The comparison after 0.3 seconds is exact, so stopping has to restore the rest position
        // and scale and not merely come close.
        Lua("box:GO_TweenZorpUpDown(false) box:GO_TweenZorpPudding(false)");
        RunSeconds(0.3);
        Assert.Equal((Vector3.Zero, Vector3.One), (mBox.Transform.LocalPosition, mBox.Transform.LocalScale));
    }

    [Fact]
    public void PlayingAStateWakesTheAnimator()
    {
        // Without an animator the call logs an error and does not raise.
        Lua("box:GO_PlayAnimation('Jump')");
        AssertError("GO_PlayAnimation err.not find Animator");

        Animator animator = mBox.Add<Animator>();
        animator.Controller = new AnimationController { States = { ["Idle"] = new(), ["Jump"] = new() } };
        // The animator starts disabled to show that playing a state enables it. The second
        // argument, 2, becomes its speed.
        animator.Enabled = false;
        Lua("box:GO_PlayAnimation('Jump', 2)");
        Assert.Equal(("Jump", 2f, true), (animator.StateName, animator.Speed, animator.Enabled));
    }

    /// <summary>
    /// RunFrames returning at all is the main check: work that grew with the speed, the loop count
    /// or the text height would keep a frame from ending.
    /// </summary>
    [Fact]
    public void AbsurdSpeedsLoopsAndSizesStillLetTheFrameEnd()
    {
        var clip = new AnimationClip { Loop = true, Tracks = { ["Branch"] = new() { X = [new(0, 0), new(1, 9)] } } };
        mBox.Add<Animator>().Controller = new AnimationController { States = { ["Idle"] = new() { Clip = clip } } };
        // The label needs text and a size, so that the huge text height has something to act on.
        Label label = mBox.GetInChildren<Label>()!;
        (label.Text, label.Width, label.Height) = ("Hello", 100, 30);
        Lua("""
            box:GO_PlayAnimation("Idle", 2 ^ 53)
            box:GO_TweenZorpPunch(Vector3(5, 0, 0), 1 / 0, 2 ^ 31)
            box:GO_TweenZorpPunch(Vector3(5, 0, 0), 1, 2 ^ 31)
            box:GO_TweenZorpPunch(Vector3(5, 0, 0), 0, 2 ^ 31)
            box:GO_GetFontString("Branch/Leaf"):SetTextHeight(2 ^ 31)
            """);
        RunFrames(2);
        Lua("same(box:GO_GetPosition(), 0)");
    }

    [Fact]
    public void LabelsTakeTextAndStyle()
    {
        Label label = mBox.GetInChildren<Label>()!;
        label.Scenelet.Add<Typewriter>();
        GameResident.LoadToGame();
        // The text can be written but reads as nil from Lua. A height of 20.9 is cut to 20.
        // Setting the typing speed does not start the effect; SetTypingEffect does.
        Lua("""
            label = box:GO_GetFontString("Branch/Leaf")
            label.text = "Hello there"
            label:SetTextHeight(20.9)
            label:SetOutline8DarkBlack()
            label:SetTextColor(Color(1, 0, 0))
            label:SetTextSpace(nil, 3, 4)
            label:SetBitmapFont(box, 5)
            label:SetTypingPerSecond(10)
            same(label.text, nil, label:GetIsTypingEffect(), false)
            label:SetTypingEffect()
            assert(label:GetIsTypingEffect())
            fails("invalid arguments to method: FontString:SetOutline8Red", label.SetOutline8Red, box)
            fails("invalid arguments to method: Component:SetVisible", label.SetVisible, label, 1)
            fails("Unknown member name text", function() FontString.text = "" end)
            """);
        Assert.Equal(("Hello there", 20, new Color(1, 0, 0), new Vector2(5, 4)),
            (label.Text, label.FontSize, label.Color, label.Spacing));
        Assert.Contains("Outline8Black", label.Material!.Name);

        // The script still holds the label after its object is gone, and writing to it must raise.
        label.Scenelet.DestroyNow();
        Lua("fails('Attempt to index text on a nil value', function() label.text = '' end)");
    }

    /// <summary>
    /// Opening the box finds no active child, so Branch is opened too. Leaf is active inside
    /// Branch, so it stops there and Sibling stays closed.
    /// </summary>
    [Fact]
    public void ActivatingOpensDownToTheFirstLevelWithAnActiveChild()
    {
        Scenelet branch = VardoUIPrefs.GO_FindCall_X(mBox, "Branch")!;
        var sibling = new Scenelet("Sibling", branch.Transform) { Active = false };
        branch.Active = mBox.Active = false;

        VardoUITools.SetActive(mBox, true);
        Assert.True(branch.IsActiveInTree && !sibling.Active);
    }

    /// <summary>
    /// An empty name is not pushed, so the pops give B, A and then nil. World y from -1 to 1 covers
    /// the screen from 0 to 1280, x 0 is the middle at 360, and z passes through unchanged.
    /// </summary>
    [Fact]
    public void VelumKeepsAStackAndConvertsPoints() => Lua("""
        Velum.PushFrameStack("A")
        Velum.PushFrameStack("")
        Velum.PushFrameStack("B")
        same(Velum.PopFrameStack(), "B", Velum.PopFrameStack(), "A", Velum.PopFrameStack(), nil)
        same(Velum.WorldToScreenPoint(Vector3(0, 1, 2)), Vector3(360, 1280, 2))
        same(Velum.ScreenToWorldPoint(Vector3(360, 0, 0)), Vector3(0, -1, 0))
        """);

    [Fact]
    public void ASnapshotIsCutAtTheScreensEdgeAndCanLeaveOthersOut()
    {
        EnableScreenshots();
        mBox.Add<Panel>();
        // The box now spans x from 210 to 410 and the screen ends at 360, so 150 of its 200 units
        // are visible. Its height of 100 fits completely.
        mBox.Transform.LocalPosition = new Vector3(310, 200, 0);
        mBox.Get<Widget>()!.Color = new Color(1, 0, 0);
        Scenelet cover = AddBox("Cover", mRoot, 2000, 2000);
        // The cover lies over everything, so it shows in a plain snapshot and has to be missing
        // from the one taken alone.
        cover.Add<Panel>().Depth = 10;
        // The child's own layer, 3, shows whether a snapshot that leaves others out puts back each
        // object's layer and not one common value.
        var child = new Scenelet("Child", mBox.Transform) { Layer = 3 };
        SetGlobal("folder", DataFolder);

        // The folder "new" is created on demand for the first file. The last call uses that folder
        // as its file name, which cannot be written and raises. The ending .JPG selects the format
        // in capitals too.
        Lua("""
            local width, height = Velum.ScreenSnapshot(box, folder .. "/new/alone.png", true, true)
            same(width, 150, height, 100, Velum.ScreenSnapshot(nil, "unused"), nil)
            Velum.ScreenSnapshot(box, folder .. "/all.JPG")
            fails("fail save file " .. folder .. "/new : ", Velum.ScreenSnapshot, box, folder .. "/new")
            """);

        byte[] all = File.ReadAllBytes(DataFolder + "/all.JPG");
        Assert.Equal(0xFF, all[0]);
        // White is the cover, which hides the red box when others are not left out.
        Assert.Equal(Color.White, Texture.Decode(all).GetPixel(75, 50));
        Texture alone = Texture.Decode(File.ReadAllBytes(DataFolder + "/new/alone.png"));
        // Opposite corners are both pure red, so the cut follows the visible part of the box
        // exactly.
        Assert.All([alone.GetPixel(0, 0), alone.GetPixel(149, 99)], pixel => Assert.Equal(new Color(1, 0, 0), pixel));
        Assert.Equal((0, 3, Camera.AllLayers), (mBox.Layer, child.Layer, Camera.CullingMask));

        // Without a device the capture fails midway, and layers and the camera's mask must be
        // restored all the same.
        Graphics.Device = null;
        Lua("fails('[SafeCall]', Velum.ScreenSnapshot, box, folder .. '/none.png', true, true)");
        Assert.Equal((0, 3, Camera.AllLayers), (mBox.Layer, child.Layer, Camera.CullingMask));

        // At x 900 the box lies wholly outside the screen, which gives nil and no file. No device
        // is left at this point, so the call must return before it needs one.
        mBox.Transform.LocalPosition = new Vector3(900, 0, 0);
        Lua("same(Velum.ScreenSnapshot(box, folder .. '/none.png'), nil)");
        Assert.False(File.Exists(DataFolder + "/none.png"));
    }

    private static Scenelet AddBox(string name, Scenelet parent, int width, int height)
    {
        var box = new Scenelet(name, parent.Transform);
        box.Add<ColorWidget>().Resize(width, height);
        return box;
    }

    /// <summary>
    /// The three frames give the input system time to handle the tap and run its hooks.
    /// </summary>
    private void Tap()
    {
        Mouse.Tap(ScreenCentre);
        RunFrames(3);
    }

    /// <summary>
    /// Press, move and release are each followed by a frame, so they are seen as separate steps and
    /// make a drag, not a second tap. The end point still lies inside the 200 by 100 box.
    /// </summary>
    private void TapAndDrag()
    {
        Tap();
        Vector2 end = ScreenCentre + new Vector2(50, 20);
        Mouse.Press(ScreenCentre);
        RunFrames();
        Mouse.Move(end);
        RunFrames();
        Mouse.Release(end);
        RunFrames(2);
    }
}

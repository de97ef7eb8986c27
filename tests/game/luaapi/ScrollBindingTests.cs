/*
 * Calls the Lua side of the scroll, texture and drag widgets and reads the result back from the C#
 * widgets. A test builds its widgets under mRoot, hands them to Lua as globals and runs a chunk.
 * The scroll tests get their widgets from NewPage, which publishes the page as "page" for
 * ScrollView to look up. Drags, fades and queued changes need frames to pass, so DragUp, RunFrames
 * and RunSeconds stand between a call and its check.
 */
using Grelvo.Assets;
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;
using static Grelvo.Tests.UiBuilder;

namespace Grelvo.Tests.LuaApi;

/// <summary>The Lua classes of the scrolling, texture and drag widgets.</summary>
public class ScrollBindingTests : LuaTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no widget is carried from one to
    /// the next.
    /// </summary>
    private readonly UiRoot mRoot = NewRoot();

    [Fact]
    public void AListIsStackedMovedAndHeardFromLua()
    {
        LurinUIScrollObjects list = NewPage<LurinUIScrollObjects>(LurinUIScrollView.SideEffect.ScrollUpDown);
        // The buttons start on top of each other, and RepositionNow stacks them. The added
        // component lets a press on a button drag the view.
        for (int i = 0; i < 5; i++)
            list.Button(0, 0, side: 200).Scenelet.Add<LurinUIDragScrollView>();
        // The first button reaches from -100 to 100 and the clip up to 200, so the list lacks 100
        // at the top. A page with a list has no pager, and a nil page no list: both lookups give
        // nil instead of raising.
        Lua("""
            same(ScrollView.GetScrollEndless(page), nil, ScrollView.GetScrollObjects(nil), nil)
            list = ScrollView.GetScrollObjects(page)
            list:Init()
            list:RepositionNow()
            same(list:ConstrainOffset().y, 100)
            list:SetRestrictBounds(true)
            list:RestrainScroll(2)
            fails("[SafeCall]", list.RestrainScroll, list, 5)
            fails("invalid arguments to method: ScrollObjects.ConstraitOffset", list.ConstrainOffset, page)

            heard = ""
            list.OnDragWhenStarted = function() heard = heard .. "started " end
            list.OnDragWhenFinished = function() heard = heard .. "finished " end
            list.OnDragWithinBounds = function() moved = true end
            """);
        // Five buttons of 200, stacked downwards from 0, have their middle at -400, so 400 brings
        // it to the middle of the clip.
        Assert.Equal(400, list.Transform.LocalPosition.Y);

        DragUp();
        // Setting nil removes this handler, so the second drag adds just "finished" to what was
        // heard.
        Lua("list.OnDragWhenStarted = nil");
        DragUp();
        Lua("same(heard, 'started finished finished ', moved, true) list:ResetPosition()");
        Assert.Equal(0, list.Transform.LocalPosition.Y);

        // The first call acts at once. The second fades over 0.3 seconds and has not moved while
        // no frame has run, so alpha still reads 0.5 below.
        Lua("list:SetScrollAlpha(0.5) list:SetScrollAlpha(0, 0.3) ScrollView.SetScrollWheelFactor(page, 2)");
        Assert.Equal((0.5f, 2), (list.mScroll!.panel!.Alpha, list.mScroll.scrollWheelFactor));
        RunSeconds(0.4);
        Assert.Equal(0, list.mScroll.panel.Alpha);
    }

    [Fact]
    public void APagerIsSetUpAndCentredFromLua()
    {
        AddModule("StageSegment", "function OnScrollChanged(self) _G.changed = self.Component.GO_index end");
        LurinUIScrollEndless pager = NewPage<LurinUIScrollEndless>(LurinUIScrollView.SideEffect.ScrollLoop);
        (pager.SurfTemplate, pager.SURFACE_NUM) = (PkgBundleMgr.Load<Template>("addons/cookies/StageSegment"), 2);
        pager.Scenelet.Add<IScrollCurveSizer>().ReferenceWidth = 720;
        // SetCapacity raises before Init. Init without a number takes SURFACE_NUM, and the refused
        // 65 and -1 leave the two slots as they were. Unlike the list's handler, OnDragingPage
        // outlives being set to nil: centring on 5 still sets centred. The slots count from 0, so
        // slot 1 holds index 5 and slot 0 index 4.
        Lua("""
            pager = ScrollView.GetScrollEndless(page)
            fails("[SafeCall]", pager.SetCapacity, pager, 3)
            pager:Init()
            same(#pager:GetTab(), 2)
            same(pcall(pager.Init, pager, 65), false, pcall(pager.Init, pager, -1), false, #pager:GetTab(), 2)
            pager:Init(3)
            pager:SetCapacity(9)
            pager.OnDragingPage = function(id) centred = id end
            pager.OnDragingPage = nil
            pager:SetCenterOnIndex(5, true)
            local slot = pager:GetTab()[1]
            same(centred, 5, slot.GO_index, 5, slot:GetIsNearest(), true, slot.GetIsNearest(page), false)
            fails("invalid arguments to method: ScrollSurface.ResetItem", slot.ResetItem, page)

            pager:SetDragReachedPage(7)
            pager:SetGapOnSurface(30)
            pager:SetDragMomentum(12)
            pager:SetCenterOnChild(true)
            """);
        Assert.Equal((7, 30, 12, true),
            (pager.mPagedMaxReach, pager.GapOnSurf, pager.mScroll!.momentumAmount, pager.CenterOnScroll));

        // Changes from the set-up are let through first, so that the last write to changed comes
        // from resetting slot 0, which holds index 4.
        RunFrames();
        Lua("pager:GetTab()[0]:ResetItem()");
        RunFrames();
        Lua("same(changed, 4) ScrollView.SetScrollWheelFactor(page, 1) pager:SetDragScroll(1)");
        RunFrames(5);
        Assert.True(pager.GetTab()[1].Transform.LocalPosition.X < 0);
    }

    [Fact]
    public void TexturesTakePicturesAndLooksFromLua()
    {
        var lazy = mRoot.Child<ZorpLazyTexture>();
        var fetched = mRoot.Child<ZorpHttpTexture>();
        SetGlobal("lazy", lazy);
        SetGlobal("fetched", fetched);
        // Passing true takes the picture's own size, so the width of 80 is set after it, and the
        // next picture comes without the flag to keep that width. The fetched address needs no
        // answer, as the test just checks that it was taken for HTTP.
        Lua("""
            lazy:SetTexture("addons/textures/STORE-06", true)
            lazy:SetBaseOnWidth(80)
            lazy:SetTexture("addons/textures/ICON-GOLD")
            lazy:SetTextureColor(Color(1, 0, 0, 1))
            lazy:SetFillAmount(0.25)
            lazy:SetGrayscale(true)
            lazy:SetDrawFlip(7)
            fetched:SetHttpTexture("http://127.0.0.1:1/a.png")
            fetched:SetVisible(false)
            fails("invalid arguments to method: ZorpLazyTexture:SetTexture", lazy.SetTexture, fetched, "")
            fails("invalid arguments to method: ZorpHttpTexture:SetHttpTexture", fetched.SetHttpTexture, lazy, "")
            """);
        Assert.Equal((80, 70, new Color(1, 0, 0, 1), 0.25f), (lazy.Width, lazy.Height, lazy.Color, lazy.FillAmount));
        Assert.Equal((Shader.Grey, Flip.Both, true), (lazy.Shader, lazy.Flip, fetched.mIsHTTP));

        // With true again, the width of 80 gives way to the picture's 112 by 112 and the aspect
        // lock is freed.
        Lua("lazy:SetTexture('png/BBL-ITEM-BOMB', true) lazy:SetGrayscale(false)");
        Assert.Equal((112, 112, AspectLock.Free), (lazy.Width, lazy.Height, lazy.AspectLock));
        Assert.Equal(Shader.Normal, lazy.Shader);
    }

    [Fact]
    public void ADraggedItemStaysOrGoesHomeAsTheScriptSays()
    {
        mRoot.Child<DragDropRoot>();
        DragDropItem item = mRoot.Button(0, 0).Scenelet.Add<DragDropItem>();
        SetGlobal("item", item);
        Lua("item.StayWhenRelease = true item:SetScript('OnDragDropStart', function() started = true end)");
        DragUp();
        // RecycleStation undoes the stay: Staying and StayWhenRelease are both false afterwards,
        // though the script had set the latter to true.
        Lua("""
            same(started, true, item.Staying, true, item.StayDragFree, false)
            item:SnapToStation(Vector3(0.5, 0, 0))
            item:RecycleStation()
            item.interactable = false
            same(item.Staying, false, item.StayWhenRelease, false, item.interactable, false)
            fails("invalid arguments to method: DragDropItem.RecycleStation", item.RecycleStation)
            """);
        // A world position of 0.5 is 320 in local units, 640 to one, and it outlasts the
        // RecycleStation call.
        Assert.Equal(320, item.Transform.LocalPosition.X, 0.01f);

        // The script still holds the item after it is destroyed: reading a property then gives
        // nil, but setting one raises.
        item.Scenelet.DestroyNow();
        Lua("same(item.interactable, nil)");
        Lua("fails('DragDropItem.backWhenRelease', function() item.StayWhenRelease = 1 end)");
    }

    /// <summary>The driver of a scroll view whose page the scripts know as "page".</summary>
    private T NewPage<T>(LurinUIScrollView.SideEffect side) where T : Component, new()
    {
        var page = mRoot.Child<LurinSVSettings>();
        var view = page.ClippingPanel(400, 400).Scenelet.Add<LurinUIScrollView>();
        view.side = side;
        T driver = view.Child<T>();
        // Ties the driver to the page, since scripts are given the page and not the driver.
        page.TabGrid = driver.Transform;
        SetGlobal("page", page.Scenelet);
        return driver;
    }

    /// <summary>
    /// Drags from the middle up by 60 pixels in three steps. A frame runs after the press and after
    /// each move, so the widgets see a movement and not one jump. The two seconds at the end let
    /// the motion die down and the finishing handlers run.
    /// </summary>
    private void DragUp()
    {
        RunFrames(2);
        Mouse.Press(Pixel(0, 0));
        for (int y = 20; y <= 60; y += 20)
        {
            RunFrames();
            Mouse.Move(Pixel(0, y));
        }

        RunFrames();
        Mouse.Release(Pixel(0, 60));
        RunSeconds(2);
    }
}

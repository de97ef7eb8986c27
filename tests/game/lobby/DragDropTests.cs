/*
 * Checks dragging an item out of a tray, dropping it, and each way a drag can end early. The
 * constructor builds the tray, the target and the drag root, and hooks that note starts and drop
 * surfaces in mHeard. DragTo leaves the mouse button down, so a test can inspect or interrupt the
 * drag before Release. AssertHomeAt then checks that the item is back in the tray and usable.
 */
using Grelvo.Lobby;
using Grelvo.Platform;
using Grelvo.Platform.Ui;
using static Grelvo.Tests.UiBuilder;

namespace Grelvo.Tests.Lobby;

/// <summary>An item of 100 x 100 at the centre of a tray of 400 x 400, and a target above the tray.</summary>
public class DragDropTests : EngineTest
{
    private readonly Panel mTray;
    private readonly DragDropItem mItem;
    private readonly List<string> mHeard = [];

    public DragDropTests()
    {
        UiRoot root = NewRoot();
        mTray = root.ClippingPanel(400, 400);
        root.Button(0, 400, name: "Target");
        // The drag root is shifted and scaled, so an item that kept its local numbers on changing
        // parent would end up visibly wrong.
        root.Child<DragDropRoot>(50, 50).Transform.LocalScale = new Vector3(2);
        mItem = DragDropItem.GetScript(mTray.Button(0, 0).Scenelet);
        mItem.onDragDropStart = _ => mHeard.Add("start");
        mItem.onDragDropRelease = (_, surface) => mHeard.Add(surface.Name);
        RunFrames();
    }

    [Fact]
    public void AnItemFollowsTheFingerAndReturnsAfterTheHook()
    {
        DragTo(0, 400);
        Assert.True(mItem.Staying);
        // The first 20 units only start the drag, so the item trails the finger: 400 - 20 = 380.
        // It is measured in the tray's space because its parent has changed.
        Assert.Equal(380, mTray.Transform.ToLocal(mItem.Transform.Position).Y, 0.01);
        Release();
        Assert.Equal(["start", "Target"], mHeard);
        AssertHomeAt(0);
    }

    [Fact]
    public void AFreeDropMovesTheStationInsideTheTray()
    {
        mItem.StayDragFree = true;
        DragTo(0, -500);
        Release();
        // The station is clamped to keep the whole item inside: half the tray less half the item,
        // 200 - 50 = 150.
        AssertHomeAt(-150);
    }

    [Fact]
    public void AnItemThatTheHookKeepsRemembersItsStation()
    {
        mItem.onDragDropRelease = (_, _) => mItem.StayWhenRelease = true;
        DragTo(0, 400);
        Release();
        // The item stayed where it was dropped, so the second drag has to grip it at 380.
        DragTo(0, -500, fromY: 380);
        Release();
        Assert.True(mItem.Staying);
        mItem.RecycleStation();
        AssertHomeAt(0);
    }

    [Fact]
    public void LosingFocusOrBeingHiddenEndsTheDrag()
    {
        DragTo(0, 400);
        MainLoop.NotifyFocus(false);
        AssertHomeAt(0);
        Release();

        DragTo(0, 400);
        mItem.Scenelet.Active = false;
        AssertHomeAt(0);
        // The only surface comes after the second start, so hiding the item runs the release hook,
        // and losing focus does not.
        Assert.Equal(["start", "start", "Target"], mHeard);
    }

    [Fact]
    public void ASecondFingerNeitherMovesNorStrandsTheItem()
    {
        // The touch is queued before the mouse press, and the item must go on following the mouse
        // when that finger lifts elsewhere.
        Mouse.Add(InputEvent.Touched(0, TouchStage.Pressed, Pixel(0, 0)));
        DragTo(0, 400);
        Mouse.Add(InputEvent.Touched(0, TouchStage.Released, Pixel(300, 0)));
        RunFrames();
        Assert.Equal(0, mItem.Transform.Position.X, 0.001);
        Release();
        AssertHomeAt(0);
    }

    private void DragTo(float x, float y, float fromY = 0)
    {
        Mouse.Press(Pixel(0, fromY));
        RunFrames();
        // A short step first turns the press into a drag; the long move afterwards carries the
        // item.
        Mouse.Move(Pixel(0, fromY + 20));
        RunFrames();
        Mouse.Move(Pixel(x, y));
        RunFrames();
    }

    private void Release()
    {
        Mouse.Release(Input.MousePosition);
        RunFrames();
    }

    private void AssertHomeAt(float y)
    {
        Assert.Equal((mTray.Transform, true), (mItem.Transform.Parent, mItem.interactable));
        Assert.Equal(0, Vector3.Distance(new Vector3(0, y, 0), mItem.Transform.LocalPosition), 0.01);
    }
}

/*
 * Scene objects are run frame by frame here, and what their probes note is compared with an exact
 * text. A probe notes its callbacks under its object's name in a static journal, and TakeJournal
 * hands over what has gathered since the last call, so each comparison covers one stretch of a
 * test. Nothing happens to the scene's steps until RunFrames is called, while activation and
 * DestroyNow take effect at once. The later tests leave the journal aside and look at links,
 * placement, hits and touches directly.
 */
namespace Grelvo.Tests.Engine;

public class SceneTests : EngineTest
{
    /// <summary>
    /// The test framework builds a new instance for each test, so this empties the static journal
    /// each time. Otherwise the notes of an earlier test would turn up in the first comparison.
    /// </summary>
    public SceneTests() => Probe.Journal.Clear();

    [Fact]
    public void AFrameRunsItsStepsInOrder()
    {
        Probe probe = new Scenelet("a").Add<Probe>();
        RunFrames();
        Assert.Equal("a:create a:enable a:first a:update a:late", Probe.TakeJournal());

        // These are started in a different order from the one they must resume in, so the journal
        // proves that the kind of wait decides: FixedStep before the updates, null after them,
        // EndOfFrame after the late step.
        probe.Run(NoteAfter(probe, Wait.EndOfFrame, "end"));
        probe.Run(NoteAfter(probe, null, "routine"));
        probe.Run(NoteAfter(probe, Wait.FixedStep, "stepped"));
        MainThread.Post(() => probe.Note("posted"));
        // Destroying from within the update must not cut the frame short: late and end are still
        // noted, and disable and destroy come last.
        probe.Updating = probe.Scenelet.Destroy;
        RunFrames();

        Assert.Equal(
            "a:posted a:fixed a:stepped a:update a:routine a:late a:end a:disable a:destroy", Probe.TakeJournal());
        Assert.False(probe.IsAlive());
        Assert.Equal("a", probe.Name);
    }

    [Fact]
    public void UpdatesKeepTheirOrderAndSurviveAnException()
    {
        Probe first = new Scenelet("a").Add<Probe>();
        new Scenelet("b").Add<Probe>();
        // If enabling again put the probe at the end of the list, b would update before a.
        first.Enabled = false;
        first.Enabled = true;
        first.Updating = () => throw new InvalidOperationException("boom");

        RunFrames();

        Assert.Contains("a:update b:update", Probe.TakeJournal());
        AssertError("boom");
    }

    [Fact]
    public void CreationWaitsForTheFirstActivationAndDestructionTakesTheChildren()
    {
        // Under an inactive parent neither probe gets a callback, so the journal is still empty
        // after both are added.
        var parent = new Scenelet("p") { Active = false };
        Probe child = new Scenelet("c", parent.Transform).Add<Probe>();
        // This one is inactive itself, so activating the parent does not wake it. It never gets a
        // create and therefore no destroy, yet it dies with the parent.
        Probe sleeper = new Scenelet("s", parent.Transform) { Active = false }.Add<Probe>();
        Assert.Same(sleeper.Transform, parent.Transform.Find("s"));
        Assert.Equal("", Probe.TakeJournal());

        parent.Active = true;
        parent.Active = false;
        // The second activation brings enable alone, since create comes once in an object's life.
        parent.Active = true;
        parent.DestroyNow();

        Assert.Equal("c:create c:enable c:disable c:enable c:disable c:destroy", Probe.TakeJournal());
        Assert.All(new EngineObject[] { child, child.Scenelet, sleeper }, gone => Assert.Null(gone.OrNull()));
        Assert.Equal(0, Scenelet.Roots.Length);
    }

    [Fact]
    public void ACopyHasItsLinksRemappedBeforeItsFirstCallback()
    {
        var template = new Template("t");
        Probe root = template.Root.Add<Probe>();
        // This link stays within the template and must lead to the copy's own inner object, while
        // Outside below points out of it and must keep its target.
        root.Links.Add(new Scenelet("inner", template.Root.Transform).Add<Probe>());
        root.Outside = new Scenelet("outside").Transform;
        RunFrames();
        Assert.Equal("", Probe.TakeJournal());

        Probe copy = template.Instantiate().Get<Probe>()!;

        Assert.Equal(1, copy.LinksAtCreation);
        Assert.Same(copy.Transform.Find("inner"), copy.Links[0].Transform);
        Assert.Same(root.Outside, copy.Outside);
        Assert.NotSame(root.Links[0], copy.Links[0]);
    }

    [Fact]
    public void ACopyMadeUnderADestroyedParentIsARootLikeAnyOther()
    {
        var gone = new Scenelet("gone");
        gone.DestroyNow();

        Scenelet copy = new Template("late effect").Instantiate(gone.Transform);

        Assert.Same(copy, Scenelet.FindActive("late effect"));
        // Had the copy not been entered as a proper root, moving it under the pool could not take
        // it out of Roots, where the pool must be left alone.
        copy.Transform.SetParent(new Scenelet("pool").Transform, keepWorld: false);
        Assert.Equal("pool", Assert.Single(Scenelet.Roots.ToArray()).Name);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementEvenUnderAFlatParent()
    {
        // The zero in the scale flattens the parent, so its matrix has no inverse and the local
        // placement cannot come from simply inverting it.
        Transform parent = new Scenelet("p").Transform;
        (parent.LocalPosition, parent.LocalAngles, parent.LocalScale) = (new(1, 0, 0), new(0, 0, 90), new(2, 2, 0));
        Transform child = new Scenelet("c").Transform;
        child.LocalPosition = new Vector3(1, 4, 0);

        child.SetParent(parent, keepWorld: true);

        // The world offset from the parent is (0, 4, 0). Turned back by 90 degrees it is (4, 0,
        // 0), and halved by the scale (2, 0, 0).
        Assert.True(Vector3.Distance(new(2, 0, 0), child.LocalPosition) < 1e-5f);
        Assert.True(Vector3.Distance(new(1, 4, 0), child.Position) < 1e-5f);
        // Undoing the parent's 90 degrees gives -90, which is reported as 270.
        Assert.Equal(new Vector3(0, 0, 270), child.LocalAngles);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child, keepWorld: false));
    }

    [Fact]
    public void ThePointTestTakesTheNearestVisibleBox()
    {
        // The boxes span -0.5 to 0.5 and 0 to 1, so x = 0.3 lies in both.
        FlatCollider left = AddBox(0), right = AddBox(0.5f);
        Assert.Same(right, FlatCollider.At(new Vector2(0.3f, 0)));

        right.Transform.LocalPosition += new Vector3(0, 0, Viewport.DepthRange + 1);
        Assert.Same(left, FlatCollider.At(new Vector2(0.3f, 0)));

        left.Enabled = false;
        Assert.Null(FlatCollider.At(new Vector2(0.3f, 0)));

        static FlatCollider AddBox(float x)
        {
            FlatCollider box = new Scenelet("box").Add<FlatCollider>();
            box.Size = Vector3.One;
            box.Transform.LocalPosition = new Vector3(x, 0, 0);
            return box;
        }
    }

    [Fact]
    public void AQuickTapIsSpreadOverTwoFrames()
    {
        // Both taps arrive before the first frame. A press and its release must not fall into one
        // frame, so the four stages queue up, and the fifth frame shows that nothing follows.
        Mouse.Tap(new Vector2(5, 5));
        Mouse.Tap(new Vector2(9, 9));

        var stages = new List<TouchStage>();
        for (int frame = 0; frame < 5; frame++)
        {
            RunFrames();
            stages.AddRange(Input.Touches.ToArray().Select(touch => touch.Stage));
        }

        Assert.Equal([TouchStage.Pressed, TouchStage.Released, TouchStage.Pressed, TouchStage.Released], stages);
    }

    private static IEnumerator NoteAfter(Probe probe, object? wait, string what)
    {
        yield return wait;
        probe.Note(what);
    }
}

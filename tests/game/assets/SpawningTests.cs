/*
 * Covers the pools that hand out scene objects and take them back: the one behind
 * PrefabPoolExtensions, a PrefabPool of shells made directly, and the SceneletPool of plain
 * objects. The constructor adds the templates before Start, and most tests spawn under one shared
 * parent. A recycled object waits in its pool until it is spawned again, cleared, or freed for
 * lying idle over thirty seconds. Destruction shows only after a frame has run, hence the
 * RunFrames calls before many of the checks.
 */
using System.Runtime.CompilerServices;
using Grelvo.Assets;
using Grelvo.Bench;

namespace Grelvo.Tests.Assets;

public sealed class SpawningTests : PackedContentTest
{
    private readonly Transform mParent = new Scenelet("Parent").Transform;

    public SpawningTests()
    {
        // Scale and position differ from what a respawn is expected to set, so a placement left
        // over from the template would show. The PrefabDestroyer is what sets this template apart
        // from Game/Plain when an object is handed back.
        AddAsset("Game/Cube", """{"scale": [2, 2], "position": [5, 5], "SpriteRenderer": {}, "PrefabDestroyer": {}}""");
        AddAsset("Game/Plain");
        for (int i = 0; i < 25; i++)
            AddAsset($"many/{i}");
        Start();
    }

    [Fact]
    public void ObjectsComeBackLastInFirstOutWithOnlyTheirPlacementReset()
    {
        // With a scaled parent, a respawn that kept the size in the world would end with a local
        // scale other than one.
        mParent.LocalScale = new Vector3(3);
        Scenelet first = Spawn(), second = Spawn();
        (second.Tag, second.Transform.LocalAngles) = ("used", new Vector3(0, 0, 90));
        first.GreenRecycle();
        second.GreenRecycle();
        Assert.False(second.Active || second.Transform.Parent == mParent);

        // The object recycled last comes back first, with its tag kept and its angles, position
        // and scale set anew.
        SpriteRenderer? again = PrefabPoolExtensions.Spawn<SpriteRenderer>(mParent, "Game/Cube", Vector3.UnitX);
        Assert.True(again?.Scenelet == second && second is { Tag: "used", IsActiveInTree: true });
        Transform placed = second.Transform;
        Assert.Equal(
            (mParent, Vector3.UnitX, Vector3.Zero, Vector3.One),
            (placed.Parent, placed.LocalPosition, placed.LocalAngles, placed.LocalScale));
        Assert.Same(first, Spawn());
    }

    [Fact]
    public void SpawningAndRecyclingAllocateNothingOnceWarm()
    {
        // Two rounds and a frame get the one-time allocations out of the way before counting.
        Spawn().GreenRecycle();
        Spawn().GreenRecycle();
        RunFrames();
        Assert.Equal(0, Allocations.Of(() =>
        {
            Spawn().GreenRecycle();
            RunFrames();
        }));
    }

    [Fact]
    public void TheHousekeepingOfIdlePoolsAllocatesNothing()
    {
        Spawn();
        RunSeconds(120);

        Assert.Equal(0, Allocations.Of(() => RunSeconds(60)));
    }

    [Fact]
    public void AMissingTemplateIsReportedOnce()
    {
        // Both calls give null, but only the first one logs.
        Assert.Null(PrefabPoolExtensions.SpawnScenelet(null, "none"));
        Assert.Null(PrefabPoolExtensions.SpawnScenelet(null, "none"));
        AssertErrors("Commit null none", "[PrefabPool] failed load asset none");
    }

    [Fact]
    public void HandingBackTwiceOrWhatWasNeverSpawnedDestroysAllButMarkedObjects()
    {
        // One object of the marked template, one of the plain template and one that no pool has
        // handed out; the loop goes through all three twice.
        Scenelet[] objects = [Spawn(), Spawn("Game/Plain"), new Scenelet("Stranger", mParent)];
        foreach (Scenelet obj in objects.Concat(objects))
            obj.GreenRecycle();
        RunFrames();

        Assert.Equal([false, true, true], objects.Select(obj => obj.IsDestroyed));
        // Handing back twice must not store the object twice, or the second Spawn would return it
        // again.
        Assert.True(Spawn() == objects[0] && Spawn() != objects[0]);
        Assert.False(Spawn("Game/Plain").IsDestroyed);
        Assert.Equal(["PrefabItem, Game/Plain"], TakeLog(LogLevel.Warning));
    }

    [Fact]
    public void RecycledObjectsAreFreedOneAFrameJustAfterThirtySeconds()
    {
        Scenelet[] objects = [Spawn(), Spawn()];
        Array.ForEach(objects, PrefabPoolExtensions.GreenRecycle);
        // Exactly thirty seconds is not yet over the limit, so the check finds nothing to free.
        Age(30_000);
        Assert.Equal(IdleExpiry.Finished, PrefabManager.mObjectsPool!.CheckCacheIdle(0));

        // The object recycled last is freed first, and the other one only in the next frame.
        RunUntil(() => objects[1].IsDestroyed, limitSeconds: 31);
        Assert.False(objects[0].IsDestroyed);
        RunFrames();
        Assert.True(objects[0].IsDestroyed);
    }

    [Fact]
    public void ObjectsThatDiedWithTheirParentAreForgottenWithoutASceneLoad()
    {
        WeakReference lost = SpawnAndDestroy();
        RunSeconds(31);
        GC.Collect();

        Assert.False(lost.IsAlive);

        // Kept out of line so that no local of the calling test holds the object alive when the
        // collector runs.
        [MethodImpl(MethodImplOptions.NoInlining)]
        WeakReference SpawnAndDestroy()
        {
            var frame = new Scenelet("Frame");
            frame.Destroy();
            // Spawned after Destroy but before a frame has run, so the object goes down with its
            // parent without having been recycled.
            return new WeakReference(PrefabPoolExtensions.SpawnScenelet(frame.Transform, "Game/Plain"));
        }
    }

    [Fact]
    public void ClearingFreesRecycledObjectsAndSparesThoseInUse()
    {
        Scenelet used = Spawn(), free = Spawn();
        free.GreenRecycle();
        PrefabManager.Clear();
        RunFrames();
        Assert.True(free.IsDestroyed && !used.IsDestroyed);

        // An object in use during Clear can still be handed back and reused, and the Spawn after
        // it has to build a new one from the template.
        used.GreenRecycle();
        Assert.Same(used, Spawn());
        Assert.NotNull(Spawn().Get<SpriteRenderer>());
    }

    [Fact]
    public void AShellOutlivesItsInstanceAndServesAnotherTemplate()
    {
        var pool = new ShellPool(isDeferred: false);
        PrefabItem item = pool.Spawn("Game/Cube", mParent)!;
        Scenelet instance = item.mGo!;
        // The instance hangs under the shell's own ReSpawn object and keeps the template's scale
        // of 2.
        Assert.Equal((item.ReSpawn.Transform, 2), (instance.Transform.Parent, instance.Transform.LocalScale.X));

        pool.Recycle(item);
        // One millisecond over the limit: the check destroys the instance, but the shell stays for
        // the next template.
        Age(30_001);
        pool.CheckCacheIdle(0);
        Assert.True(instance.IsDestroyed && item.ReSpawn.Name == "shared");
        Assert.Same(item, pool.Spawn("Game/Plain", mParent));
        Assert.True(item.mGo is { Name: "Plain", IsActiveInTree: true });
    }

    [Fact]
    public void DeferredShellsAreFilledAFewAFrameByTheBacklog()
    {
        var pool = new ShellPool(isDeferred: true);
        PrefabItem[] items = [.. PkgBundleMgr.GetFiles("many").Select(name => pool.Spawn(name, mParent)!)];
        pool.Spawn("none", mParent);

        RunUntil(() => items.Any(item => item.mGo is not null));
        // Three of the 25 shells are filled when the first ones appear, so the backlog works in
        // portions and not all at once.
        Assert.Equal(3, items.Count(item => item.mGo is not null));
        RunUntil(() => items.All(item => item.mGo is not null));
        RunFrames(2);
        // Now that the load has failed, a further request gives null, and the error is still
        // logged only once.
        Assert.Null(pool.Spawn("none", mParent));
        AssertError("Commit null none");
    }

    [Fact]
    public void PlainObjectsAreReusedOldestFirst()
    {
        SceneletPool.Init();
        Scenelet first = SceneletPool.Spawn("A"), second = SceneletPool.Spawn("B");
        // The first object is handed back twice; if that counted, D would receive it again instead
        // of the second.
        foreach (Scenelet obj in (Scenelet[])[first, first, second])
            SceneletPool.DeSpawn(obj);

        Assert.True(SceneletPool.Spawn("C") == first && first is { Name: "C", Active: true, Transform.Parent: null });
        Assert.Same(second, SceneletPool.Spawn("D"));
    }

    private Scenelet Spawn(string file = "Game/Cube") => PrefabPoolExtensions.SpawnScenelet(mParent, file)!;

    private sealed class ShellPool : PrefabPool
    {
        /// <summary>
        /// Sets the flags that the base pool reads: shells are shared between templates, and are
        /// filled later when isDeferred is true.
        /// </summary>
        public ShellPool(bool isDeferred) : base(PrefabManager.mInstance!, typeof(Template)) =>
            (mIsSharedRecycle, mIsAsync) = (true, isDeferred);
    }
}

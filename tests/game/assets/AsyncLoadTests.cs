/*
 * Loads assets asynchronously through PkgBundleMgr and PkgBundleWorker, on an archive that is
 * filled anew for the test. Entries go into MainPackage, MainBundle or BuiltIn before Start,
 * because Start writes these into the archive and opens it. After that a test posts requests and
 * drives frames until they are done, as a request is completed on the main thread. Where the
 * timing of the read itself matters, Post hands a ScriptedRead straight to the worker, so that the
 * test decides what the loader thread does. Request counts, priority and worker threads are static
 * state, so the asserted numbers hold only for the exact order of calls shown.
 */
using System.Collections.Concurrent;
using Grelvo.Assets;
using Grelvo.Core;

namespace Grelvo.Tests.Assets;

public sealed class AsyncLoadTests : PackedContentTest
{
    /// <summary>
    /// The load type sits in the upper four bits and the entry kind in the lower four. Being a
    /// constant, it would not compile if the result did not fit a byte.
    /// </summary>
    private const byte WithReferences = (byte)PkgBundleMgr.LoadType.PrefabRef << 4 | BundleEntry;

    /// <summary>
    /// The bundle entry is added with store: true, as a bundle entry without it fails to load. The
    /// icon is 2 pixels wide, which a later test uses to recognise it.
    /// </summary>
    public AsyncLoadTests()
    {
        MainPackage.Add("raw", Utf8("words")).Add("icon", PackageTexture(2, 2), TextureEntry)
            .Add("page", BundleOf("{}"), BundleEntry, store: true);
        BuiltIn.AddText("Assets/Data/inner.txt", "built in");
        AddAsset("thing");
    }

    [Theory]
    [InlineData("raw", typeof(PkgBundleMgr.RawAsset_Data))]
    [InlineData("icon", typeof(Texture))]
    [InlineData("page", typeof(Template))]
    [InlineData("thing", typeof(Template))]
    [InlineData("inner", typeof(PkgBundleMgr.RawAsset_Text))]
    public void LoadsOfOneNameShareACountedRequestThatIsReusedAfterwards(string name, Type type)
    {
        Start();
        Request request = PkgBundleMgr.LoadAsync(name);
        Assert.Same(request, PkgBundleMgr.LoadAsync(name.ToUpperInvariant()));
        // While the load is in flight the asset cannot be destroyed, so DestroyAsset has to answer
        // false.
        Assert.False(request.IsDone || PkgBundleMgr.DestroyAsset(name));

        RunUntil(() => request.IsDone, limitSeconds: 0.05);
        object? loaded = request.data;
        Assert.IsType(type, loaded);
        // Neither count can be negative, so a sum of 0 means that no request is pending and no
        // bundle was left open.
        Assert.Equal(0, PkgBundleMgr.RequestCount + PkgBundleMgr.mAssetBundlesLoaded.Count);
        Assert.True(PkgBundleMgr.LoadAsync(name) is { IsDone: true } again && again.data == loaded);

        // LoadAsync was called three times for this name, so it takes three releases to bring the
        // count to 0. After the first one the data must still be there.
        request.Release();
        Assert.Same(loaded, request.data);
        request.Release();
        request.Release();
        Assert.True(request is { mAssetInfo: null, data: null, RefCount: 0 });
        (loaded as RawAsset)?.Dispose();
    }

    [Fact]
    public void ASynchronousLoadThatOvertakesARequestSuppliesItsResult()
    {
        Start();
        Request request = PkgBundleMgr.LoadAsync("raw");
        using RawAsset? overtaker = PkgBundleMgr.Load<RawAsset>("raw");
        // The thread's own read may arrive in this frame too. The request must still end with the
        // object that Load returned, not with a second copy.
        RunFrames();
        Assert.Same(overtaker, request.data);
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 2)]
    public void ThreadResultsAreFinishedWithinTheFrameBudget(bool isAppStarted, int perFrame)
    {
        // Two frames finish at most 200 files before the app has started and 4 afterwards. With
        // 250 files neither case runs out of work, so the count shows the budget alone.
        for (int i = 0; i < 250; i++)
            MainPackage.Add($"many/{i}", Utf8($"many/{i}"));
        Start();
        GameGlobal.IsAppStarted = isAppStarted;
        Request[] requests = [.. PkgBundleMgr.GetFiles("many").Select(PkgBundleMgr.LoadAsync)];

        RunFrames(2);
        Assert.Equal(2 * perFrame, requests.Count(request => request.IsDone));
        RunUntil(() => PkgBundleMgr.RequestCount == 0);
        foreach (Request request in requests)
        {
            // Each file contains its own name, so a result that reached the wrong request would
            // show. Disposing it gives back the buffer that the fixture counts at the end.
            using var file = (RawAsset)request.data!;
            Assert.Equal(request.mAssetInfo!.name, file.source);
        }
    }

    [Fact]
    public void BundleRequestsAreExaminedTenAFrameAndTheBacklogSetsThePriority()
    {
        for (int i = 0; i < 35; i++)
            AddAsset($"many/{i}");
        Start();
        GameGlobal.IsAppStarted = PkgBundleMgr.mForceSync = true;
        PkgBundleMgr.CacheAllAsync("many");

        // One frame examines ten of the 35 requests, and with mForceSync set these ten finish in
        // it, which leaves 25.
        RunFrames();
        Assert.Equal((35, 25), (PkgBundleMgr.mForceSyncCount, PkgBundleMgr.RequestCount));
        PkgBundleMgr.mForceSync = false;
        RunFrames();
        Assert.Equal(LoadPriority.Normal, AssetLoading.Priority);
        // By now ten more have finished, 25 down to 15, and the smaller backlog has lowered the
        // priority from Normal to BelowNormal.
        RunFrames(2);
        Assert.Equal((15, LoadPriority.BelowNormal), (PkgBundleMgr.RequestCount, AssetLoading.Priority));
    }

    /// <summary>
    /// The number of frames decides how far the load has come when the boost takes over: just
    /// posted, or one or two frames on its way.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ABoostFinishesARequestFromAnyStateAndClosesItsBundle(int framesBefore)
    {
        Start();
        Request request = PkgBundleMgr.LoadAsync("page");
        RunFrames(framesBefore);

        Assert.Same(request, PkgBundleMgr.LoadAsyncBoost("page"));
        Assert.True(request is { IsDone: true, asset: Template });
        Assert.Equal(0, PkgBundleMgr.RequestCount + PkgBundleMgr.mAssetBundlesLoaded.Count);
        // Gives anything still under way from the overtaken load the frames in which it would
        // arrive, so that a late second completion would come to light here.
        RunFrames(3);
    }

    [Fact]
    public void AnUnloadWaitsForTheActiveRequestsAndHoldsUpNewOnes()
    {
        Start();
        Request before = PkgBundleMgr.LoadAsync("page");
        PkgBundleMgr.UnloadUnusedAssets();
        RunUntil(() => before.IsDone);
        // The unload was asked for while this request was active, so it may not have begun by the
        // time the request is done.
        Assert.DoesNotContain("Resources.UnloadUnusedAssets, wait", TakeLog(LogLevel.Info));

        RunFrames();
        // Asked for after the unload has begun and before it is over. The second log line shows
        // that the load was noticed as falling inside the unload.
        Request during = PkgBundleMgr.LoadAsync("thing");
        Assert.Equal(
            ["Resources.UnloadUnusedAssets, wait", "Inner UnloadUnusedAssets LoadAsync thing"], TakeLog(LogLevel.Info));
        RunUntil(() => during.IsDone);
        // The held request can only be done once the unload is over, so the flag must be down
        // already.
        Assert.False(PkgBundleMgr.UnloadUnusedAssetsPosted);
    }

    [Fact]
    public void ATemplateIsDoneOnlyWhenItsReferencesHaveBeenLoadedIntoIt()
    {
        // Each row names a target as path and component, then an asset, then the kind of slot to
        // fill. The asset "none" does not exist, and "shape" is used twice, for a renderer and for
        // a particle system.
        MainPackage.Add("heavy", BundleOf("""
            {
              "MeshRenderer": {},
              "/Sparks": {"ParticleSystem": {}},
              "PrefabRef": {"m_ObjData": [
                [".:MeshRenderer", "paint", "Material"], [".:MeshRenderer", "none", "Texture"],
                [".:MeshRenderer", "shape", "MeshFilter"], ["Sparks:ParticleSystem", "shape", "ParticleMesh"]]}
            }
            """), WithReferences, store: true);
        AddAsset(PrefabRef.MatrlRefPath + "paint",
            """{"type": "MaterialRef", "m_Material": {"type": "Material"}, "m_Textures": [["_MainTex", "icon"]]}""");
        // A mesh that is not readable still serves the renderer, but the particle system refuses
        // it. That is why one Mesh below is set and the other is null.
        AddAsset(PrefabRef.FbxRefPath + "shape", """{"type": "MeshRef", "mMesh": {"IsReadable": false}}""");
        Start();

        Request request = PkgBundleMgr.LoadAsync("heavy");
        RunUntil(() => request.IsDone);
        Assert.Equal(0, PkgBundleMgr.RequestCount);
        Scenelet root = ((Template)request.asset!).Root;
        // The width of 2 is that of "icon", reached through two steps: heavy refers to paint, and
        // paint to icon. A request that was done too early would lack it.
        Assert.Equal(2, root.Get<MeshRenderer>()?.SharedMaterial?.MainTexture?.Width);
        Assert.NotNull(root.Get<MeshRenderer>()?.Mesh);
        Assert.Null(root.GetInChildren<ParticleSystem>(includeInactive: true)!.Mesh);
        Assert.Null(root.Get<PrefabRef>());
        AssertErrors("Commit null none", "bad asset none", "mesh depends by Sparks is not readable");
    }

    [Fact]
    public void ClipsAndControllersAreLoadedIntoTheirPlayers()
    {
        MainPackage.Add("actor", BundleOf("""
            {
              "ClipPlayer": {}, "Animator": {},
              "PrefabRef": {"m_ObjData": [
                [".:ClipPlayer", "walk", "Animation"], [".:ClipPlayer", "jump", "AnimationAdd"],
                [".:Animator", "states", "Animator"]]}
            }
            """), WithReferences, store: true);
        AddAsset("walk", """{"type": "AnimationClip"}""");
        AddAsset("jump", """{"type": "AnimationClip"}""");
        AddAsset("states", """{"type": "AnimationController"}""");
        Start();

        Scenelet actor = PkgBundleMgr.Load<Template>("actor")!.Instantiate(null);

        // The "Animation" row sets the default clip, while the "AnimationAdd" row only makes its
        // clip playable by name.
        Assert.Equal("walk", actor.Get<ClipPlayer>()!.DefaultClip?.Name);
        Assert.True(actor.Get<ClipPlayer>()!.Play("jump"));
        Assert.Equal("states", actor.Get<Animator>()!.Controller?.Name);
    }

    [Fact]
    public void AReferenceThatLeadsBackToItselfDoesNotWaitForever()
    {
        AddAsset("bare", """{"type": "MaterialRef"}""");
        // Two materials that name each other as texture: ping needs pong, and pong needs ping.
        foreach ((string name, string other) in ((string, string)[])[("ping", "pong"), ("pong", "ping")])
        {
            AddAsset(name, $$"""
                {"type": "MaterialRef", "m_Material": {"type": "Material"}, "m_Textures": [["_MainTex", "{{other}}"]]}
                """);
        }
        Start();

        Request bare = PkgBundleMgr.LoadAsync("bare");
        RunUntil(() => bare.IsDone);
        AssertErrors("bad MaterialRef.mMaterial : bare ", "Commit Verify null bare");

        Request ping = PkgBundleMgr.LoadAsync("ping");
        RunUntil(() => ping.IsDone);
        // The circle costs only the texture. The material itself is still delivered.
        Assert.IsType<Material>(ping.asset);
        Assert.All(TakeLog(LogLevel.Error), line => Assert.Contains("MaterialRef texture _MainTex is bad", line));
    }

    [Fact]
    public void AChainOfReferencesTooLongForTheStackEndsAsAMissingAsset()
    {
        // The links are m0 to m29999, and the last one names m30000, which is not added.
        const int links = 30_000;
        for (int link = 0; link < links; link++)
        {
            AddAsset($"m{link}", $$"""
                {"type": "MaterialRef", "m_Material": {"type": "Material"},
                 "m_Textures": [["_MainTex", "m{{link + 1}}"]]}
                """);
        }
        Start();

        Assert.IsType<Material>(PkgBundleMgr.Load<Material>("m0"));
        string[] errors = TakeLog(LogLevel.Error);
        // Far fewer errors than links: the chain is given up at some depth, and the failure is not
        // reported again by every link above it.
        Assert.InRange(errors.Length, 2, 100);
        Assert.All(errors, line => Assert.Matches(@"^MaterialRef texture _MainTex is bad : m\d+$", line));

        // Nothing was marked as failed on the way: the links beyond load on their own.
        Assert.IsType<Material>(PkgBundleMgr.Load<Material>($"m{links - 2}"));
        // This short chain ends at the missing m30000, so it logs errors as well, which are taken
        // out of the log here.
        TakeLog(LogLevel.Error);
    }

    [Theory]
    [InlineData("self", false)]
    [InlineData("self", true)]
    [InlineData("ping", false)]
    [InlineData("ping", true)]
    public void ATemplateReferenceThatLeadsBackIsAMissingAsset(string name, bool isAsync)
    {
        foreach ((string template, string other) in ((string, string)[])[("self", "self"), ("ping", "pong"),
            ("pong", "ping")])
        {
            MainPackage.Add(template, BundleOf($$$"""
                {"ClipPlayer": {}, "PrefabRef": {"m_ObjData": [[".:ClipPlayer", "{{{other}}}", "Animation"]]}}
                """), WithReferences, store: true);
        }
        Start();

        // Posted in both cases. In the synchronous one, Load therefore meets a request for the
        // same name that is already on its way.
        Request request = PkgBundleMgr.LoadAsync(name);
        Template? loaded = isAsync ? null : PkgBundleMgr.Load<Template>(name);
        RunUntil(() => request.IsDone);
        Assert.NotNull(isAsync ? request.asset as Template : loaded);
        Assert.Null(((Template)request.asset!).Root.Get<PrefabRef>());
        // One error for the whole circle. Which name it carries depends on where the circle was
        // noticed, so each of the three is accepted.
        Assert.Matches("bad asset (self|ping|pong)$", Assert.Single(TakeLog(LogLevel.Error)));
        request.Release();
    }

    [Fact]
    public void AReadThatThrowsIsAFailedReadAndNotAnEmptyFile()
    {
        Start();
        // The exception must not end the loader thread, and it must leave mSize negative. With a
        // size of 0, as for an empty file, OnMain would answer "content" instead of null.
        Request request = Post("broken", () => throw new IOException("disk on fire"));
        RunFrames();

        Assert.True(request is { IsDone: true, data: null });
        AssertErrors("disk on fire", "Commit null broken");
    }

    [Fact]
    public void BothThreadsReadOnlyWhileTheSecondIsEnabled()
    {
        Start();
        ConcurrentBag<string?> readers = [];
        // SignalAndWait succeeds only when both reads are running at once. A single thread doing
        // them in turn would time out in the first and record "alone".
        using var meeting = new Barrier(2);
        for (int i = 0; i < 2; i++)
            Post($"both{i}", () => readers.Add(meeting.SignalAndWait(20_000) ? Thread.CurrentThread.Name : "alone"));
        RunFrames();
        Assert.Equal(["Talvik Asset Async Load", "Talvik Asset Async Load2"], readers.Order());

        readers.Clear();
        PkgBundleWorker.EnableWork2(false);
        for (int i = 0; i < 50; i++)
            Post($"one{i}", () => readers.Add(Thread.CurrentThread.Name));
        RunFrames();
        Assert.Equal(Enumerable.Repeat("Talvik Asset Async Load", 50), readers);
    }

    [Fact]
    public void OnARealClockFramesGoOnPastASlowReadAndEveryFileArrives()
    {
        for (int i = 0; i < 200; i++)
            MainPackage.Add($"many/{i}", Utf8($"many/{i}"));
        // Until this call a frame waits for the loader threads, and the blocked read below would
        // hold it up.
        UseRealTime();
        Start();
        using var diskAnswers = new ManualResetEventSlim();
        Request slow = Post("slow", () => diskAnswers.Wait(20_000));
        Request[] requests = [.. PkgBundleMgr.GetFiles("many").Select(PkgBundleMgr.LoadAsync)];

        // The limit is 1 and not 0, so that this wait does not depend on the slow read, which is
        // still blocked.
        RunUntilOutside(() => PkgBundleMgr.RequestCount <= 1);
        Assert.False(slow.IsDone);
        diskAnswers.Set();
        RunUntilOutside(() => slow.IsDone);

        Assert.Equal("content", slow.data);
        foreach (Request request in requests)
        {
            using var file = (RawAsset)request.data!;
            Assert.Equal(request.mAssetInfo!.name, file.source);
        }
    }

    [Fact]
    public void AFlushFinishesAReadWithoutAFrame()
    {
        Start();
        Request request = PkgBundleMgr.LoadAsync("icon");
        // Flush has to do the main thread's part as well as wait for the read, since no frame runs
        // here.
        PkgBundleWorker.Flush(5);
        Assert.IsType<Texture>(request.asset);
    }

    [Fact]
    public void StoppingTheThreadsAtAnyMomentEndsThemAndEveryLoad()
    {
        Start();
        for (int round = 0; round < 300; round++)
        {
            PkgBundleWorker.EnableWork2(round % 2 == 0);
            Request[] requests = [PkgBundleMgr.LoadAsync("raw"), PkgBundleMgr.LoadAsync("thing")];
            // The pause grows from 0 to 2990 spins, so that over the rounds the stop meets the
            // threads at different points of their work.
            Thread.SpinWait(round * 10);
            PkgBundleWorker.Reset();
            Assert.All(requests, request => Assert.True(request is { IsDone: true, data: null }));
        }

        // A load that is posted after a Reset has to find working threads again.
        Request after = PkgBundleMgr.LoadAsync("icon");
        RunFrames();
        Assert.NotNull(after.asset);
    }

    /// <summary>
    /// Bypasses LoadAsync, so the name need not exist in the archive. The asset info is still
    /// needed, as errors are reported under its name.
    /// </summary>
    private static ScriptedRead Post(string name, Action work)
    {
        var request = new ScriptedRead(work) { mAssetInfo = PkgBundleMgr.GetAssetInfo(name) };
        PkgBundleWorker.PostDataRequest(request);
        return request;
    }

    private sealed class ScriptedRead(Action work) : PkgBundleWorker.DataRequest
    {
        public override void OnWork() => work();

        /// <summary>
        /// A negative mSize marks a failed read, while 0 is a valid empty one.
        /// </summary>
        public override void OnMain() => mObjResult = mSize >= 0 ? "content" : null;

        private protected override void OnDispose() { }
    }
}

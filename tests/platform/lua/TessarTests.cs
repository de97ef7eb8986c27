/*
 * Puts the bridge between C# and Lua under stress: errors crossing managed and native frames,
 * finalizers that fail or call back while memory is being allocated, misuse of the stack, and a
 * second state beside the host's. Tests register C# functions in a table `T`, run Lua chunks
 * against them, then inspect the log, the stack and the heap. The finalizer tests share a pattern:
 * `Bombs` creates objects with failing finalizers, the global that holds them is cleared, and work
 * that allocates makes the collector meet them. `Work` and `AssertAllFailed` pass their findings
 * through instance fields, so they must run in that order.
 */
using System.Numerics;
using System.Text;
using Grelvo.LuaHost;
using Grelvo.Platform.Engine;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.Tests.LuaHost;

/// <summary>No Lua error may pass a managed frame, and no exception a native one.</summary>
public sealed class TessarTests : LuaTest
{
    [Fact]
    public void AHundredThousandErrorsLeaveTheProcessAndTheStackSound()
    {
        int entered = 0, unwound = 0;
        LuaStack main = Stack;
        // Wraps a body so that entries and exits are counted. The two counts agree only if every
        // error leaves the managed frame as an exception that runs its `finally`.
        void Counted(string name, Action<LuaStack> body) => FunctionX(name, L =>
        {
            entered++;
            try
            {
                body(L);
                return 0;
            }
            finally
            {
                // A longjmp across this frame would skip it.
                unwound++;
            }
        });

        using (RgsM("T"))
        {
            Counted("Raise", _ => throw new LuaError("raised"));
            // The function is at index 1 and all values above it are its arguments, so their
            // number is `Top` - 1.
            Counted("Call", L => L.Call(L.Top - 1, 0));
            Counted("Read", L => L.GetField(1, "key"));
            Counted("Write", L => L.SetField(1, "key"));
            // Takes the table at 1, a nil key and a value from the stack. Lua refuses nil as a
            // key, so this raises from inside the native call.
            Counted("NilKey", L => L.RawSet(1));
            FunctionX("Handle", _ => Put(new StringBuilder()));
            FunctionX("Collect", () => GC.Collect(0));
        }

        // Each of the ten ways runs 10,000 times, and every one must fail. Two of them, the yield
        // across a call and the nil key, fail with Lua's own message, so they return the word
        // "raised" themselves to pass the common check. Both collectors run every 2,000 rounds, so
        // that errors and the release of handles mix.
        Lua("""
            local hostile = setmetatable({}, { __index = T.Raise, __newindex = function() error("raised") end })
            local function inThread(f, ...) return coroutine.resume(coroutine.create(f), ...) end
            local ways = {
                function() return pcall(T.Raise) end,
                function() return pcall(T.Call, error, "raised") end,
                function() return pcall(T.Call, T.Call, T.Raise) end,
                function() return pcall(T.Read, hostile) end,
                function() return pcall(T.Write, hostile, 1) end,
                function() return pcall(function() return hostile.anything end) end,
                function() return inThread(function() T.Call(function() T.Raise(T.Handle()) end) end) end,
                function() return inThread(function() T.Read(hostile) end) end,
                function() return inThread(function() T.Call(coroutine.yield) end), "raised" end,
                function() return pcall(T.NilKey, {}, nil, 1), "raised" end,
            }
            for i = 1, 100000 do
                local succeeded, message = ways[i % #ways + 1]()
                assert(not succeeded and message:find("raised"), message)
                if i % 2000 == 0 then
                    collectgarbage()
                    T.Collect()
                end
            end
            collectgarbage()
            """);

        // Every way enters at least one counted function, which gives the lower bound. Nested ways
        // enter more.
        Assert.True(entered >= 100_000);
        Assert.Equal(entered, unwound);
        // Some errors were raised inside coroutines, which have stacks of their own. The current
        // stack must be the main one again afterwards.
        Assert.Equal(main, LuaToAddonMgr.m_L);
        // Way seven makes a handle each time it runs. After the last collection no object may
        // still be held for Lua.
        Assert.Equal(0, LuaToAddonMgr.mTranslator.Count);
    }

    /// <summary>
    /// Makes that many objects whose finalizers fail, held by the global "bombs". The collector would run them as soon
    /// as the chunk returns, as an error of the chunk's, if they were garbage already.
    /// </summary>
    private static string Bombs(int count) => $$"""
        bombs = {}
        for i = 1, {{count}} do
            bombs[i] = newproxy(true)
            getmetatable(bombs[i]).__gc = function() error("from finalizer " .. i) end
        end

        """;

    /// <summary>
    /// Each case names one kind of allocation in `Once`, because any of them can make the collector
    /// step and meet a failing finalizer.
    /// </summary>
    [Theory]
    [InlineData("string")]
    [InlineData("table")]
    [InlineData("userdata")]
    [InlineData("handle")]
    [InlineData("number text")]
    [InlineData("reference")]
    [InlineData("item")]
    [InlineData("room")]
    [InlineData("function")]
    [InlineData("level")]
    [InlineData("vector")]
    [InlineData("vector read")]
    [InlineData("touch")]
    [InlineData("hit")]
    [InlineData("text of a value")]
    [InlineData("chunk")]
    public void AFinalizerThatFailsWhileTheProgramMakesRoomIsLoggedAndTheWorkGoesOn(string work)
    {
        LuaStack L = Stack;
        using (RgsM("T"))
            FunctionX("Work", () => Work(L, work));
        SetGlobal("handle", new StringBuilder());
        // A reader that makes garbage, as one that goes through metamethods may.
        Lua("function readWithGarbage(value) local copy = { value.x, value.y } return copy[1], copy[2] end");
        L.GetField(LuaStack.Globals, "readWithGarbage");
        // `Once` needs the reader as a registry reference, since it passes it to `ToFloats`
        // without looking up the global.
        sReader = L.PopRef();
        // The full collection removes what the setup left behind, so that the baseline holds only
        // live data.
        L.Collect();
        mKilobytesBefore = L.KilobytesInUse();

        // The chunk drops the objects and starts the work at once, so the finalizers fail while a
        // C# function called from Lua is allocating.
        Lua(Bombs(3000) + "bombs = nil T.Work()");
        AssertAllFailed(3000);

        // Outside any Lua call too, where a Lua error would have nowhere to go.
        Lua(Bombs(3000));
        // The global is cleared from C# because a chunk that did it might already meet the
        // finalizers on its way out.
        L.PushNil();
        L.SetField(LuaStack.Globals, "bombs");
        Work(L, work);
        AssertAllFailed(3000);
        Assert.Equal(0, L.Top);
    }

    /// <summary>
    /// The error lines logged during the loop of `Work`, kept apart from those of its final
    /// collection. `AssertAllFailed` empties the list for the next round.
    /// </summary>
    private readonly List<string> mMetWhileWorking = [];
    private int mKilobytesBefore, mMostKilobytes;

    /// <summary>Works, noting what the state holds meanwhile, and runs the finalizers that are left.</summary>
    private void Work(LuaStack L, string work)
    {
        // `Work` runs twice in a test, and each run needs its own peak.
        mMostKilobytes = 0;
        for (int i = 0; i < 200_000; i++)
        {
            Once(L, work, i);
            if (i % 1000 == 0)
                mMostKilobytes = Math.Max(mMostKilobytes, L.KilobytesInUse());
        }
        // The log is taken before the final collection. What `Collect` logs stays there for
        // `AssertAllFailed`, which can thus tell failures met during the work from those met at
        // its end.
        mMetWhileWorking.AddRange(TakeLog(LogLevel.Error));
        L.Collect();
    }

    /// <summary>
    /// Each failure is in the log, and some were met while the work made room. The collector went on after them: each
    /// failure used to leave it waiting for the heap to double.
    /// </summary>
    private void AssertAllFailed(int count)
    {
        string[] lines = [.. mMetWhileWorking, .. TakeLog(LogLevel.Error)];
        Assert.Equal(count, FailuresIn(lines));
        Assert.NotEmpty(mMetWhileWorking);
        // The heap may peak at most 4,096 KB above the baseline, although 200,000 rounds of
        // garbage were made.
        Assert.InRange(mMostKilobytes, mKilobytesBefore, mKilobytesBefore + 4096);
        mMetWhileWorking.Clear();
    }

    /// <summary>How many finalizers the "[LuaGC]" lines tell of.</summary>
    private static int FailuresIn(IEnumerable<string> lines) => lines.Sum(line =>
    {
        // Any other error line, or one that does not end with a finalizer's number, fails the test
        // here.
        Assert.Matches(@"^\[LuaGC\] .*from finalizer \d+$", line);
        // A line is about one failure or about several. "[LuaGC] a finalizer ..." counts as 1,
        // while in "[LuaGC] 3000 finalizers failed ..." the second word gives 3000.
        return line.StartsWith("[LuaGC] a finalizer") ? 1 : int.Parse(line.Split(' ')[1]);
    });

    /// <summary>
    /// Registry reference to the Lua function `readWithGarbage`. It is valid only in the state of
    /// the test that set it, and is static because `Once` is.
    /// </summary>
    private static int sReader;

    /// <summary>
    /// Does one allocation of the chosen kind. Most cases leave their value on the stack, and the
    /// guard takes it off at the end, without which 200,000 rounds would pile up. Cases that read a
    /// value back also check it, since a finalizer may have run in between.
    /// </summary>
    private static void Once(LuaStack L, string work, int i)
    {
        using GuardStack guard = L.Guard();
        switch (work)
        {
            case "vector":
                LuaRuntimeMgr.Push(L, new Vector3(i, 1, 2));
                break;
            case "vector read":
                LuaRuntimeMgr.Push(L, new Vector2(i, 1));
                Span<float> parts = stackalloc float[2];
                L.ToFloats(-1, sReader, parts);
                // A float holds every whole number up to 16,777,216 exactly, so comparing with `i`
                // needs no tolerance.
                Assert.Equal(i, parts[0]);
                break;
            case "touch":
                LuaRuntimeMgr.Push(L, new Touch(i, TouchStage.Pressed, Vector2.One, Vector2.Zero));
                break;
            case "hit":
                LuaRuntimeMgr.Push(L, new Hit(null!, Vector3.One, i));
                break;
            case "chunk":
                Assert.True(L.Load("return 1"u8, "=chunk"));
                break;
            case "text of a value":
                LuaRuntimeMgr.Push(L, new Vector3(i, 1, 2));
                Assert.StartsWith("Vector3(", LuaRuntimeMgr.GetLuaString(L, -1));
                break;
            case "string":
                L.Push($"garbage {i}");
                break;
            case "table":
                L.NewTable(4, 4);
                break;
            case "userdata":
                L.NewUserdata(64);
                break;
            case "handle":
                L.GetField(LuaStack.Globals, "handle");
                L.NewTable();
                _ = new StringBuilder().Append(i);
                PutVarObject(new object());
                break;
            case "number text":
                L.Push(i + 0.5);
                // Turning a number into text makes a new Lua string, and that is the allocation
                // meant here.
                _ = L.ToText(-1);
                break;
            case "reference":
                L.NewTable();
                // `PopRef` moves the table into the registry and `Unref` gives the place back, so
                // the registry does not grow over the rounds.
                int reference = L.PopRef();
                L.Unref(ref reference);
                break;
            case "item":
                L.NewTable();
                // The table is made without a size, so it has to grow several times while the keys
                // 1 to 20 go in, and each growth can make the collector step.
                for (int key = 1; key <= 20; key++)
                {
                    L.Push(key);
                    L.RawSetItem(-2, key);
                }
                break;
            case "room":
                // Asks for 200 to 299 free stack slots, so the amount differs from round to round.
                L.Reserve(200 + i % 100);
                L.NewTable();
                break;
            case "function":
                SafeCall.Push("garbage", _ => 0);
                break;
            case "level":
                L.NewTable();
                _ = L.GetCallLevel(0);
                break;
        }
    }

    [Fact]
    public void AFinalizerThatCallsTheProgramLeavesWhatTheProgramMadeAsItWas()
    {
        LuaStack L = Stack;
        using (RgsM("T"))
            FunctionX("Echo", _ => Put("from finalizer"));
        Lua("""
            keep = {}
            for i = 1, 3000 do
                keep[i] = newproxy(true)
                getmetatable(keep[i]).__gc = function() T.Echo() end
            end
            keep = nil
            """);

        // Each value is big enough for the collector to step, and run finalizers, as the push ends.
        string big = new('x', 4000);
        for (int i = 0; i < 3000; i++)
        {
            using GuardStack guard = L.Guard();
            // The number makes every string a new one, as Lua would reuse a string it already
            // holds.
            L.Push(big + i);
            // If a finalizer left its result behind, or its stack replaced the program's, the top
            // would hold something else.
            Assert.Equal(big + i, L.ToText(-1));
            L.NewTable(0, 200);
            Assert.Equal(LuaType.Table, L.TypeAt(-1));
            int reference = L.PopRef();
            // The reference is taken right after an allocation, so a finalizer that disturbed the
            // stack would have made `PopRef` store the wrong value.
            Assert.True(reference > 0);
            L.Unref(ref reference);
        }
        Assert.Empty(TakeLog(LogLevel.Error));
    }

    /// <summary>
    /// A script's own error in a function that makes or reads a value is its error at once: the function is not made to
    /// run again, which would repeat what it does, and a failure of its first call only is not a finalizer's.
    /// </summary>
    [Theory]
    [InlineData("text of a value", false)]
    [InlineData("text of a value", true)]
    [InlineData("vector read", false)]
    [InlineData("vector read", true)]
    public void AValueFunctionThatRaisesItselfRunsOnceAndItsErrorIsTheProgramsToo(string work, bool firstCallOnly)
    {
        LuaStack L = Stack;
        // `calls` counts the runs of whichever function the case uses. With `firstCallOnly` a
        // second run would succeed and hide the error, and without it a second run would fail
        // alike, but the count would be 2.
        Lua($$"""
            calls = 0
            local function count()
                calls = calls + 1
                if calls == 1 or not {{(firstCallOnly ? "true" : "false")}} then error("own failure") end
            end
            value = setmetatable({}, { __tostring = function() count() return "value" end })
            function reader(v) count() return 1, 2 end
            """);
        L.GetField(LuaStack.Globals, "reader");
        int reader = L.PopRef();

        using GuardStack guard = L.Guard();
        L.GetField(LuaStack.Globals, "value");
        // The error must reach the caller as a `LuaError`, whichever of the two helpers ran the
        // script's function.
        LuaError error = Assert.Throws<LuaError>(() =>
        {
            if (work == "text of a value")
                LuaRuntimeMgr.GetLuaString(L, -1);
            else
                L.ToFloats(-1, reader, stackalloc float[2]);
        });

        Assert.Contains("own failure", error.Message);
        L.GetField(LuaStack.Globals, "calls");
        Assert.Equal(1, L.ToNumber(-1));
        // An empty log shows that the failure was not taken for a finalizer's.
        Assert.Empty(TakeLog(LogLevel.Error));
    }

    [Fact]
    public void AFinalizerThatFailsInACollectionIsLoggedAndTheCollectionEnds()
    {
        LuaStack L = Stack;
        Lua(Bombs(3000) + "bombs = nil");
        L.Collect();
        string line = Assert.Single(TakeLog(LogLevel.Error));
        Assert.StartsWith("[LuaGC] 3000 finalizers failed, the first : test:4: from finalizer ", line);

        Lua(Bombs(2000) + "bombs = nil");
        int steps = 1;
        // `CollectStep` returns true once the cycle is complete, so `steps` counts the calls one
        // cycle took.
        while (!L.CollectStep(64))
            steps++;
        // The lower bound shows that the cycle was really spread over steps, the upper one that a
        // failure does not use up a whole step.
        Assert.InRange(steps, 2, 2000);
        // The failures may be spread over several lines, one per batch. Their counts must add up
        // to all 2,000, so none is lost between steps.
        Assert.Equal(2000, TakeLog(LogLevel.Error).Sum(line => int.Parse(line.Split(' ')[1])));

        // The collector keeps up as before.
        Lua("""
            collectgarbage()
            local before = collectgarbage("count")
            for i = 1, 1e5 do local garbage = {} end
            assert(collectgarbage("count") < before + 1000)
            """);
    }

    [Fact]
    public void AFinalizerThatFailsInAScriptCalledByTheProgramFailsThatCallAndTheCollectorKeepsUp()
    {
        // A failure met in the script's code was the error of that call, and used to leave the collector waiting for
        // the heap to double; one met in the program's is the program's to log.
        AssertTheCollectorKeepsUpWhileWorking("local garbage = { {}, {}, {} }");
        string[] lines = TakeLog(LogLevel.Error);
        string[] calls = [.. lines.Where(line => line.StartsWith("[PCall error]"))];
        Assert.All(calls, line => Assert.StartsWith("[PCall error]test:4: from finalizer ", line));
        // At least a third of the failures must strike inside the script, or the test would hardly
        // reach the case it is about.
        Assert.InRange(calls.Length, 1000, 3000);
        // A "[PCall error]" line is one failure, while a "[LuaGC]" line may cover many. They are
        // split first because `FailuresIn` rejects lines of the other kind.
        Assert.Equal(3000, calls.Length + FailuresIn(lines.Where(line => !line.StartsWith("[PCall error]"))));
    }

    /// <summary>
    /// A script that catches an error itself goes on as the program does, and so does the collector; inside a coroutine
    /// a finalizer's failure ends that coroutine, as the shipped tasks run. Each caught failure used to leave the
    /// collector waiting for the heap to double: the heap reached 460 MB where the coroutines caught them.
    /// </summary>
    [Theory]
    [InlineData("pcall(garbage)")]
    [InlineData("xpcall(garbage, debug.traceback)")]
    [InlineData("coroutine.resume(coroutine.create(garbage))")]
    [InlineData("pcall(coroutine.wrap(garbage))")]
    public void AFinalizerThatFailsWhereAScriptCatchesItLeavesTheCollectorGoingOn(string caught)
    {
        // The allocation sits in a function of its own, so that a finalizer's failure arises
        // inside the call that `caught` protects.
        Lua("function garbage() local made = { {}, {}, {} } end");
        AssertTheCollectorKeepsUpWhileWorking(caught);
        // How many failures the script swallowed is left open here. The check is the heap limit in
        // the helper.
        _ = TakeLog(LogLevel.Error);
    }

    /// <summary>
    /// Has the program call a script function that does the work 300,000 times, while 3,000 finalizers fail, and asserts
    /// that the heap stayed within 4 MB of what it was.
    /// </summary>
    private void AssertTheCollectorKeepsUpWhileWorking(string work)
    {
        LuaStack L = Stack;
        // The Lua text becomes the body of a global function, which is called from C# for each
        // round below.
        Lua($"function work(i) {work} return i end");
        L.Collect();
        int before = L.KilobytesInUse(), most = 0;
        // The baseline was taken before these objects were made, so their own memory counts
        // towards the 4 MB too.
        Lua(Bombs(3000));
        L.PushNil();
        L.SetField(LuaStack.Globals, "bombs");

        LuaFunction function = LuaRuntimeMgr.Instance.GetLuaFunction("work")!;
        for (int i = 0; i < 300_000; i++)
        {
            VCall(function, i);
            if (i % 1000 == 0)
                most = Math.Max(most, L.KilobytesInUse());
        }
        // Runs the finalizers that are left, so that a caller counting failures in the log finds
        // all 3,000. The peak was sampled before this and is not affected.
        L.Collect();
        Assert.InRange(most, before, before + 4096);
    }

    /// <summary>The scripts' own catching functions answer as Lua's do.</summary>
    [Fact]
    public void TheScriptsCatchAsLuaDoes() => Lua("""
        local function list(...) return { n = select("#", ...), ... } end
        local function is(got, ...)
            local wanted = list(...)
            same(got.n, wanted.n)
            for i = 1, wanted.n do same(got[i], wanted[i]) end
        end
        local raised = {}
        is(list(pcall(function(...) return ... end, 1, nil, 3)), true, 1, nil, 3)
        is(list(pcall(error, raised)), false, raised)
        is(list(pcall(pcall)), false, "bad argument #1 to '?' (value expected)")
        is(list(xpcall(function() error("x") end, function(m) return "handled " .. m end)), false, "handled test:11: x")
        is(list(xpcall(function() return 1, 2 end, print)), true, 1, 2)
        is(list(pcall(xpcall, print)), false, "bad argument #2 to '?' (value expected)")
        is(list(pcall(coroutine.resume, 5)), false, "bad argument #1 to '?' (coroutine expected)")

        local co = coroutine.create(function(a) local b = coroutine.yield(a + 1) error("co " .. b) end)
        is(list(coroutine.resume(co, 1)), true, 2)
        is(list(coroutine.resume(co, 2)), false, "test:16: co 2")
        is(list(coroutine.resume(co)), false, "cannot resume dead coroutine")

        -- A wrapped coroutine's error is raised where it is called, with that place in front.
        local wrapped = coroutine.wrap(function(a) local b = coroutine.yield(a, "y") error("w " .. b) end)
        is(list(wrapped(1)), 1, "y")
        is(list(pcall(function() return wrapped(2) end)), false, "test:24: test:22: w 2")
        is(list(pcall(wrapped)), false, "cannot resume dead coroutine")
        is(list(pcall(coroutine.wrap(function() error(raised) end))), false, raised)
        is(list(pcall(coroutine.wrap, pcall)), false, "bad argument #1 to '?' (Lua function expected)")
        local outer = coroutine.wrap(function()
            local inner = coroutine.wrap(function() coroutine.yield(1) return 2 end)
            return inner(), inner()
        end)
        is(list(outer()), 1, 2)
        """);

    [Fact]
    public void MisuseIsAnErrorAndNotACrash()
    {
        _ = Stack;
        using (RgsM("T"))
        {
            // Calls the Lua function it was given, which calls it again, so C# and Lua frames nest
            // without end until the bridge reports an error.
            FunctionX("Recurse", () => VCall(Get<LuaFunction>(1)!));
            // Claims 30 results without having pushed any. Taking the number at its word would
            // read past the stack's top.
            FunctionX("Miscount", _ => 30);
            FunctionX("RawGet", L => { L.RawGetItem(1, 1); return 1; });
            // A million slots is more than a Lua stack may have, so the request must end as a Lua
            // error and not as a failed allocation.
            FunctionX("Flood", L => { L.Reserve(1_000_000); return 0; });
        }

        Lua("""
            local function forever() T.Recurse(forever) end
            fails("", forever)
            fails("more results", T.Miscount)
            fails("table expected", T.RawGet, 5)
            fails("stack overflow", T.Flood)
            """);
    }

    [Fact]
    public void OnlyHandlesReadAsHandles()
    {
        SetGlobal("handle", new object());
        Stack.GetField(LuaStack.Globals, "handle");
        // This userdata has the size of an integer but a plain table as its metatable, so size
        // alone must not make it a handle.
        Stack.NewUserdata(sizeof(int));
        Stack.NewTable();
        Stack.SetMetatable(-2);
        Stack.Push(0);

        // Only the first value is a real handle, with index 0. The foreign userdata, the number 0
        // and the empty place above the top all give -1, which keeps them apart from that index.
        Assert.Equal([0, -1, -1, -1], Enumerable.Range(1, 4).Select(Stack.ToHandle));
        Stack.SetTop(0);
    }

    /// <summary>
    /// `cjson.safe` returns nil for broken text where `cjson` would raise, so the chunk can compare
    /// the result directly.
    /// </summary>
    [Fact]
    public void TheLibrariesAreOpen() => Lua("""
        same(require("cjson").encode({ 1, 2 }), "[1,2]", require("cjson.safe").decode("{"), nil)
        same(type(require("socket.core").tcp), "function")
        """);

    [Fact]
    public void ASecondStateDoesNotDisturbTheHost()
    {
        LuaStack main = Stack;
        using var other = new LuaState();
        // Puts the second state's own globals on its stack, so that `probe` and `broken` are
        // registered there and not in the host.
        other.L.PushCopy(LuaStack.Globals);
        LuaRaw.SetFunction(other.L, "probe", L =>
        {
            // True as long as running code in the other state has not replaced the host's current
            // stack. The chunk asks from its main stack and from a coroutine.
            L.Push(LuaToAddonMgr.m_L == main);
            return 1;
        });
        LuaRaw.SetFunction(other.L, "broken", _ => throw new FormatException("no"));

        // A global of the host must be absent here, and a .NET exception must arrive as a Lua
        // error that `pcall` can catch, its text starting with the function's name.
        other.DoString("""
            assert(probe() and coroutine.wrap(function() return probe() end)() and Talvik == nil)
            assert(select(2, pcall(broken)):find("broken : exception \nSystem.FormatException: no", 1, true) == 1)
            """u8, "=other");
    }
}

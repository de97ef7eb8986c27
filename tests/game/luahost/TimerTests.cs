/*
 * Follows timers from the raw `Talvik._Internal_CreateTimer` up to the `Timer` and `Task` scripts
 * built for game code, then the per-object timer queues and the stepping of Lua's garbage
 * collector. Snippets create the timers and record calls in Lua globals, C# lets frames or seconds
 * pass, and a last snippet compares. Timers do nothing until frames run, and an owner's end stops
 * whatever was tied to it.
 */
using Grelvo.Core;
using Grelvo.LuaHost;

namespace Grelvo.Tests.LuaHost;

public sealed class TimerTests : LuaTest
{
    [Fact]
    public void TimersRunNewestFirstUntilTheyReturnFalseOrFail()
    {
        // `timer` returns what `after` returns, so B and N end by returning nothing, C by failing,
        // while A and L go on. The kind 3.5 is refused like 3, as is the text `3`.
        Lua("""
            log = ""
            local function timer(letter, kind, after)
                Talvik._Internal_CreateTimer(function() log = log .. letter return after() end, letter, kind)
            end
            timer("L", 1, function() return true end)
            timer("A", 0, function() return true end)
            timer("B", 0, function() timer("N", 0, function() end) end)
            timer("C", 0, function() error("boom") end)
            Talvik._Internal_CreateTimer(function() fixed = (fixed or 0) + 1 return false end, "F", 2)
            fails("bad timer update function", Talvik._Internal_CreateTimer)
            fails("Converter : bad function", Talvik._Internal_CreateTimer, 5)
            local usage = "Usage: _Internal_CreateTimer(function, name, kind), the kind 0, 1 or 2"
            for _, kind in ipairs({ -1, 3, 2.5 + 1, "3", math.huge }) do
                local function create() Talvik._Internal_CreateTimer(function() log = log .. "X" end, "X", kind) end
                same(select(2, pcall(create)), usage)
            end
            """);
        RunFrames(3);
        AssertError("boom");

        // Unloading ends the timers: the frame after it adds no letters.
        GlobalTimer.Unload();
        RunFrames();
        // In the first frame kind 0 runs from the newest, C, B, A, and then kind 1 runs L. N, made
        // during that frame, has to wait for the second.
        Lua("same(log, 'CBAL' .. 'NAL' .. 'AL', Talvik.GetUpdateTickCount(), 3, fixed, 1)");
    }

    [Fact]
    public void AKindIsReadAsANumber()
    {
        // As every number argument: a numeric text is its number, and what is no number, nothing included, is 0.
        Lua("""
            log = ""
            for _, timer in ipairs({ { "P", "1" }, { "Q", 1.9 }, { "X", "x" }, { "M" }, { "T", "LateUpdate" }, { "U", "Update, LateUpdate" } }) do
                Talvik._Internal_CreateTimer(function() log = log .. timer[1] return false end, timer[1], timer[2])
            end
            """);
        RunFrames();
        // P and Q become kind 1, since 1.9 is cut to 1; the rest become 0. Kind 0 goes first, each
        // kind from the newest: `UTMX`, then `QP`.
        Lua("same(log, 'UTMXQP')");
    }

    [Fact]
    public void TheScriptsTimersKeepTime()
    {
        // `steps` stops at 10 because its timer then returns false. The stopped timer would raise
        // an error if it still ran.
        Lua("""
            beats, steps = 0, 0
            Timer.After(0.5, function() at = Timer.Now() end)
            Timer.AfterFrames(2, function() frame = Talvik.GetUpdateTickCount() end)
            Timer.Every(0.3, function() beats = beats + 1 end)
            Timer.EachFixedStep(function() steps = steps + 1 return steps < 10 end)
            Timer.After(0.1, error):Stop()
            """);
        RunSeconds(1);
        // Beats fall at 0.3, 0.6 and 0.9 seconds, hence 3; `at` may be late by no more than about
        // a frame.
        Lua("assert(at >= 0.5 and at < 0.52) same(frame, 2, beats, 3, steps, 10)");
    }

    [Fact]
    public void ATaskWaitsAndEndsWithItsOwner()
    {
        var owner = new Scenelet("Owner");
        SetGlobal("owner", owner);
        // A task runs at once up to its first wait, so `stage` is already 1 here, and an empty
        // task is already over.
        Lua("""
            task = Task.Run(function()
                stage = 1
                Task.Wait(0.2)
                stage = 2
                Task.WaitUntil(function() return go end)
                stage = 3
            end, owner)
            Task.Run(function() Task.WaitFrames(2) error("late boom") end)
            same(stage, 1, Task.Run(function() end):IsRunning(), false)
            """);
        RunSeconds(0.3);
        AssertError("late boom");

        owner.DestroyNow();
        // `go` would now let the task reach stage 3, so staying at 2 shows that the owner's end
        // stopped it. A timer given the dead owner must not fire either.
        Lua("go = true Timer.After(0, error, owner)");
        RunFrames(2);
        Lua("same(stage, 2, task:IsRunning(), false)");
    }

    [Fact]
    public void ATimerEndsWithAnOwnerThatHasBeenInactiveAllAlong()
    {
        // Never active, so its end must be noticed without any activation having come first.
        var owner = new Scenelet("Owner") { Active = false };
        SetGlobal("owner", owner);
        Lua("timer = Timer.EachFrame(error, owner)");
        owner.DestroyNow();
        RunFrames(2);
        Lua("same(timer:IsRunning(), false)");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnObjectsQueueIsCleanedUpUnlessTheGameIsEnding(bool isAppExit)
    {
        var owner = new Scenelet("Owner");
        SetGlobal("owner", owner);
        SetGlobal("transform", owner.Transform);
        // An object and its transform share one queue. The function in slot 1 is the cleanup and
        // is handed the queue itself.
        Lua("""
            queue = Talvik._Internal_GetTimerQueue(owner)
            same(Talvik._Internal_GetTimerQueue(transform), queue)
            queue[1] = function(given) cleaned = given end
            """);

        GameGlobal.IsAppExit = isAppExit;
        owner.DestroyNow();
        // The interpolation inserts a Lua expression: `queue` when cleanup ran, `nil` when the
        // game was ending. Asking for a dead object's queue gives nil and an error.
        Lua($"same(cleaned, {(isAppExit ? "nil" : "queue")}, Talvik._Internal_GetTimerQueue(owner), nil)");
        AssertError("timer queue self pointer is null");
    }

    [Fact]
    public void TheCollectorIsSteppedFromThePushAfterTheTriggerUntilACycleEnds()
    {
        var scenelet = new Scenelet("A");
        // The answers are the values now in force: 50 is raised to 100 and 1e5 cut to 4096.
        Lua("same(Talvik.LuaGcSet('trigger', 50), 100, Talvik.LuaGcSet('step', 1e5), 4096, Talvik.LuaGcSet(), nil)");
        Lua("Talvik.LuaGcSet('step', 2) Talvik.LuaGcSet('log', 1)");
        // Taking the log also empties it, so each call counts only the steps since the last one.
        int Steps() => TakeLog(LogLevel.Info).Count(line => line.StartsWith("Weak force GC diff : "));

        // Each `SetGlobal` pushes the object once. One hundred pushes only reach the trigger; the
        // next one goes past it and starts the stepping.
        for (int i = 0; i < 100; i++)
            SetGlobal("handle", scenelet);
        RunFrames(3);
        Assert.Equal(0, Steps());

        SetGlobal("handle", scenelet);
        RunFrames();
        Assert.Equal(1, Steps());

        // The count returns to 0 when a cycle ends. The `Steps` call after it discards the lines
        // logged so far.
        RunUntil(() => LuaToAddonMgr.Weak.TypeInfo_Weak.weakPush == 0);
        Steps();
        RunFrames(3);
        Assert.Equal(0, Steps());
    }

    [Fact]
    public void FinalizersThatFailWhileTheCollectorIsSteppedAreLoggedAndTheFramesGoOn()
    {
        var scenelet = new Scenelet("A");
        // With the collector stopped, the 3000 objects stay uncollected until the pushes below
        // pass the trigger.
        Lua("""
            Talvik.LuaGcSet("trigger", 100)
            collectgarbage("stop")
            for i = 1, 3000 do
                getmetatable(newproxy(true)).__gc = function() error("from finalizer " .. i) end
            end
            """);
        for (int i = 0; i < 200; i++)
            SetGlobal("handle", scenelet);

        // The driver's own step restarts the collector, and steps on until a cycle ends.
        RunUntil(() => LuaToAddonMgr.Weak.TypeInfo_Weak.weakPush == 0);
        RunFrames(3);
        string[] lines = TakeLog(LogLevel.Error);
        Assert.All(lines, line => Assert.Matches(@"^\[LuaGC\] .*from finalizer \d+$", line));
        // A line reports either one finalizer or, as its second word, a number of them; the sum
        // shows that no failure went unreported.
        Assert.Equal(3000, lines.Sum(line => line.StartsWith("[LuaGC] a finalizer") ? 1 : int.Parse(line.Split(' ')[1])));
    }
}

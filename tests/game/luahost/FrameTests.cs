/*
 * Drives scripted UI frames from both sides: Lua snippets create, show, hide and destroy them,
 * while C# sends events, advances time and reads transforms, panels and the error log. The
 * constructor registers the Lua module `page`, builds the template that names it, and defines the
 * Lua helper `create`. The module's handlers append the frame's name to the global `log` for an
 * event and `~` plus the name for its end, so one string shows who was reached and in which order.
 * Destruction takes effect while frames run, so tests call `RunFrames` before they look for it.
 */
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.LuaHost;

public sealed class FrameTests : LuaTest
{
    /// <summary>
    /// A field initializer runs before the base constructor, so the UI root already exists when the
    /// `LuaTest` part of the object is built.
    /// </summary>
    private readonly Scenelet mRoot = CreateUiRoot();
    private readonly Template mTemplate = new("Page");

    public FrameTests()
    {
        // `PING` is registered twice on purpose: the logs below hold one letter per frame and
        // event, so a second registration must not double delivery. `OnEvent` writes its log entry
        // before it calls `onEvent`, so a handler that raises still leaves its letter. The module
        // runs in its own table, hence `_G.` for the writes.
        AddModule("page", """
            function OnLoad(self)
                self.Component:RegisterEvent("PING")
                self.Component:RegisterEvent("PING")
                self.Component:Show()
            end

            function OnEvent(self, event, ...)
                _G.log = log .. self.Component:GetName()
                _G.last = { event, ... }
                if self.onEvent then self.onEvent() end
            end

            function OnDestroy(self)
                _G.log = log .. "~" .. self.Component:GetName()
            end
            """);

        mTemplate.Root.Add<Panel>();
        // Inactive and with a depth of its own, so tests can tell whether links and depth changes
        // reach inactive children.
        var inner = new Scenelet("Inner", mTemplate.Root.Transform) { Active = false };
        inner.Add<Panel>().Depth = 3;
        inner.Add<Label>();
        LuaCSFrame frame = mTemplate.Root.Add<LuaCSFrame>();
        frame.m_addon = "page";
        // Only the first two entries are expected in Lua. `u_slider` stays nil because `inner` has
        // no slider, and `ignored` differs from `u_inner` in nothing but its name.
        frame.m_vars =
        [
            new() { mRefName = "u_inner", script = ZorpScriptObject.Scenelet, mScenelet = inner },
            new() { mRefName = "u_label", script = ZorpScriptObject.FontString, mScenelet = inner },
            new() { mRefName = "u_slider", script = ZorpScriptObject.Slider, mScenelet = inner },
            new() { mRefName = "ignored", script = ZorpScriptObject.Scenelet, mScenelet = inner },
        ];
        SetGlobal("template", mTemplate);
        // `log` must be a string before the first event, since the handlers concatenate to it.
        Lua("log = '' function create(name) return Velum.CreateFrame(name, template) end");
    }

    [Fact]
    public void AFrameIsMadeOnceHiddenAndWithItsLinks()
    {
        // `same` takes its arguments in pairs that must be equal. The child count of 1 after each
        // refusal shows that a refused call leaves no object behind. `names` carries its length in
        // `n` because a list that starts with nil has no dependable `#`.
        Lua("""
            local page = create("A")
            same(Velum.A, page, create("A"), page, page.scenelet.GO_self, page, page.Component:IsShown(), false)
            same(page.u_inner.GO_parent.GO_self, page, type(page.u_label), "userdata", page.u_slider, nil)
            same(page.ignored, nil, Velum.CreateFrame("B", 5), nil, Velum.GetZorpParent().GO_childCount, 1)
            fails('Usage: CreateFrame("name", "prefab")', Velum.CreateFrame, "B")

            -- A name that is no text is refused, where it made a frame that no name reached; a number is its text.
            local names = { n = 3, nil, {}, true }
            for i = 1, names.n do
                same(select(2, pcall(Velum.CreateFrame, names[i], template)), 'Usage: CreateFrame("name", "prefab")')
            end
            same(Velum.GetZorpParent().GO_childCount, 1, create(7), Velum["7"])
            """);
        // A hidden frame is one placed at a depth the viewport doesn't see; `Show` moves it back.
        Transform page = mRoot.Transform.Find("A")!;
        Assert.False(Viewport.SeesDepth(page.Position.Z));

        Lua("Velum.A.Component:Show(1) assert(Velum.A.Component:IsShown())");
        Assert.Equal(new Vector3(0, 0, 640), page.LocalPosition);
    }

    [Fact]
    public void StrataAndLevelAddToEachPanelsOwnDepth()
    {
        // A plain `Enum.TryParse` would accept the digits, the leading space and the comma list,
        // so these spellings pin down that only an exact strata name counts.
        Lua("""
            local frame = create("A").Component
            same(frame:GetFrameStrata(), "BACKGROUND")
            frame:SetFrameStrata("DIALOG")
            frame:SetFrameLevel(2)
            same(frame:GetFrameStrata(), "DIALOG", frame:GetFrameLevel(), 2)
            -- A wrong count is a usage error; a value that is no strata name, the program's error.
            same(select(2, pcall(frame.SetFrameStrata, frame)), 'Usage: SetFrameStrata("Strata")')
            for _, name in ipairs({ "Dialog", "500", " DIALOG", "LOW, HIGH", 500, "NOPE", false }) do
                fails("[SafeCall] : exception", frame.SetFrameStrata, frame, name)
            end
            fails('Usage: SetFrameLevel("frameLevel")', frame.SetFrameLevel, frame)
            fails("invalid arguments to method: Frame:Hide", frame.Hide, 5)
            """);
        // The second panel sits on the inactive child. `DIALOG` adds 500 and the level 2, so own
        // depths 0 and 3 become 502 and 505; the refused names changed nothing.
        List<Panel> panels = [];
        mRoot.Transform.Find("A")!.Scenelet.GetAllInChildren(panels, includeInactive: true);
        Assert.Equal([502, 505], panels.Select(panel => panel.Depth));
    }

    [Fact]
    public void AnEventReachesEveryFrameThatListenedWhenItWasSent()
    {
        // A's handler changes the listeners in the middle of delivery. B, destroyed there, is
        // still reached, D, created there, is not, and the error raised at the end doesn't keep
        // the event from C: `ABC`.
        Lua("""
            create("A").onEvent = function()
                Velum.A.Component:UnregisterEvent("PING")
                Velum.DestroyFrame("B")
                create("D")
                error("boom")
            end
            create("B")
            create("C")
            """);

        VardoUI2DParent.CallOnEvent("PING", 600, "text", true, mRoot);
        AssertError("boom");
        Lua("same(log, 'ABC', last[1], 'PING', last[2], 600, last[3], 'text', last[4], true, last[5].GO_active, true)");

        RunFrames();
        // B's `~B` appears now that frames have run. A has unregistered and D has joined, so this
        // `PING` adds `CD`.
        Lua("Velum.SendZorpEvent('PING') Velum.SendZorpEvent('NOBODY') same(log, 'ABC~BCD', Velum.B, nil)");

        // No name is a usage error, not the event "" nor nothing at all; so is a name that is no text. A value after
        // the name is let be, and the event goes without it.
        Lua("""
            Velum.C.Component:RegisterEvent("")
            for _, call in ipairs({ function() Velum.SendZorpEvent() end, function() Velum.SendZorpEvent(nil) end,
                function() Velum.SendZorpEvent({}) end, function() Velum.SendZorpEvent(nil, "PING") end }) do
                same(select(2, pcall(call)), 'Usage: SendZorpEvent("eventName")')
            end
            same(log, "ABC~BCD")
            Velum.SendZorpEvent("")
            same(log, "ABC~BCDC", last[1], "")
            Velum.SendZorpEvent("PING", 1)
            same(log, "ABC~BCDCCD", last[1], "PING", last[2], nil)
            """);
    }

    /// <summary>
    /// A clears its handler first, or the nested send would recurse without end. The outer send
    /// logs A, the inner one A and B, then the outer goes on to B: `AABB`. The coroutine makes the
    /// inner call come from another Lua thread.
    /// </summary>
    [Fact]
    public void AnEventMayBeSentFromInsideAHandler() => Lua("""
        create("A").onEvent = function()
            Velum.A.onEvent = nil
            coroutine.wrap(function() Velum.SendZorpEvent("PING") end)()
        end
        create("B")
        Velum.SendZorpEvent("PING")
        same(log, "AABB")
        """);

    [Fact]
    public void AFrameRecreatedAtOnceKeepsItsEntries()
    {
        // The old frame's end is carried out only in `RunFrames`, when the new A is already
        // registered under the same name; it must not take the new entries with it.
        Lua("create('A') Velum.DestroyFrame('A') newer = create('A')");
        RunFrames();
        Lua("Velum.SendZorpEvent('PING') same(log, '~AA', Velum.A, newer, create('A'), newer)");
    }

    [Fact]
    public void AFrameDestroyedThroughItsObjectLeavesBothRegistries()
    {
        // Destroying the object bypasses `Velum.DestroyFrame`, yet the name, the event
        // registration and the reuse by `create` must all go.
        Lua("older = create('A') older.scenelet:GO_DestroySelf()");
        RunFrames(2);
        Lua("Velum.SendZorpEvent('PING') same(log, '~A', Velum.A, nil) assert(create('A') ~= older and Velum.A)");
    }

    [Fact]
    public void HiddenFramesAreCollectedOneAtATimeAfterFifteenSeconds()
    {
        void CollectAfter(int seconds, string expected)
        {
            Time.Advance(TimeSpan.FromSeconds(seconds));
            VardoUI2DParent.gc();
            // A frame of zero length carries out the destruction without adding to the hidden
            // time.
            RunFrameOf(TimeSpan.Zero);
            Lua($"same(log, '{expected}')");
        }

        // `Hide` at 10 seconds restarts New's wait, so Old has been hidden longer. At 15 seconds
        // nothing goes yet; at 75 both are overdue, but one pass takes Old alone and the next
        // takes New. Front is shown and stays.
        Lua("create('Front').Component:Show() create('New') create('Old')");
        CollectAfter(10, "");
        Lua("Velum.New.Component:Hide()");
        CollectAfter(5, "");
        CollectAfter(60, "~Old");
        CollectAfter(0, "~Old~New");
        CollectAfter(60, "~Old~New");
    }

    [Fact]
    public void AFrameWithoutItsModuleSaysSoAndTakesNoPart()
    {
        mTemplate.Root.Get<LuaCSFrame>()!.m_addon = "absent";
        Lua("same(create('A'), nil) Velum.DestroyFrame('A')");
        // The first message bears the template's name and the second the frame's, so the object is
        // renamed even though `create` returned nil, and it can still be destroyed by name.
        AssertError("failed init module [absent] by [Page");
        RunFrames();
        AssertError("failed OnDestroy module [absent] by [A]");
    }

    [Fact]
    public void TheOldRootsEndDoesNotUndoTheNewRoot()
    {
        // The old root's end is completed in `RunFrames`, after the new root has taken its place,
        // and must not clear `ParentCanvas`.
        mRoot.Destroy();
        Scenelet next = CreateUiRoot();
        Lua("create('A')");
        RunFrames();

        Assert.Same(next, VardoUI2DParent.ParentCanvas);
        Lua("Velum.SendZorpEvent('PING') same(log, 'A')");
    }

    [Fact]
    public void OnlyGateHomeAndRoomStatesBecomeEvents()
    {
        // Listening to `14` would catch a code passed on as its digits. Of the three codes sent,
        // one arrives.
        Lua("""
            local frame = create("A").Component
            for _, event in ipairs { "STATUS_GATE_CON_FAILED", "STATUS_WORKING", "14" } do
                frame:RegisterEvent(event)
            end
            """);
        foreach (int code in (int[])[12, 4, 14])
            qz_callback2.InvokeSignalS(code);
        Lua("same(log, 'A', last[1], 'STATUS_GATE_CON_FAILED')");
    }

    [Fact]
    public void FinalizersThatFailBreakNeitherTheEventBusNorTheMakingOfFrames()
    {
        Lua("""
            bombs = {}
            for i = 1, 3000 do
                bombs[i] = newproxy(true)
                getmetatable(bombs[i]).__gc = function() error("from finalizer " .. i) end
            end
            """);
        // With the table gone, the 3000 objects are garbage, and their finalizers fail whenever
        // the collector happens to work during the loop.
        Stack.PushNil();
        Stack.SetField(LuaStack.Globals, "bombs");

        for (int i = 0; i < 3000; i++)
        {
            // The frame made at `i` = 0 gives every event a listener; 30 exist by the end.
            if (i % 100 == 0)
                Assert.NotNull(VardoUI2DParent.GetOrCreateFrame($"F{i}", mTemplate.Root));
            VardoUI2DParent.CallOnEvent("PING", $"text {i}", i, mRoot);
        }
        // Finishes the collection, so remaining failures are logged before the log is read.
        Stack.Collect();

        // The scripts' own calls may fail with them; the program's part never does.
        Assert.All(TakeLog(LogLevel.Error), line => Assert.Contains("from finalizer", line));
        Lua("same(#log > 3000, true, last[1], 'PING', last[2], 'text 2999')");
    }
}

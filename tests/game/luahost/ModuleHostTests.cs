/*
 * Checks how Lua modules are found, loaded and called, and how the Lua host starts and reports
 * trouble. Tests first put scripts and JSON manifests among the package files, then start Lua, by
 * reading `Stack`, running a snippet or calling `Init`; files that the start reads must be there
 * before that. Module loads and calls from C# log their failures instead of throwing, so many
 * checks read the error log, where the number and order of lines matter too.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;

namespace Grelvo.Tests.LuaHost;

public sealed class ModuleHostTests : LuaTest
{
    [Fact]
    public void AModuleRunsOnceInATableOfItsOwn()
    {
        // `runs` counts executions. Two loads leave it at 1, and a retry runs the file again in
        // the same table, making it 2. The global `runs` stays nil, although the module can read
        // globals such as `print`.
        AddModule("a.b", "runs = (runs or 0) + 1 kind = type(print)");
        Lua("""
            Talvik.AddonLoadCallback(function(name) told = name end)
            assert(Talvik.LoadModule("a.b") and Talvik.LoadModule("a.b"))
            same(a.b.runs, 1, a.b.kind, "function", runs, nil, a._M, a, a.b._M, a.b, told, "a.b")
            assert(Talvik.AddonLoadRetry("a.b"))
            same(a.b.runs, 2, Talvik.LoadModule("unlisted"), false, unlisted, nil, Talvik.AddonLoadRetry(), false)
            """);
    }

    [Fact]
    public void ModulesThatLoadEachOtherRunOnce()
    {
        // While `a` is still running, `b` asks for it and must get true without a second run;
        // otherwise the two would load each other without end.
        AddModule("a", "_G.order = (order or '') .. 'a' assert(Talvik.LoadModule('b'))");
        AddModule("b", "_G.order = order .. 'b' assert(Talvik.LoadModule('a'))");
        Lua("Talvik.LoadModule('a') same(order, 'ab')");
    }

    [Fact]
    public void AModuleWhoseNameIsTakenStaysFailed()
    {
        AddModule("a.b", "");
        // The number in `a` leaves no place for a table `a.b`. Clearing it afterwards doesn't
        // help, because the failure is remembered.
        Lua("a = 5 assert(not Talvik.LoadModule('a.b')) a = nil");
        LuaToAddonMgr.Call("a.b", "F");
        AssertError("Call check : failed get module a.b");
    }

    [Fact]
    public void AFailingFileIsLoggedAndStopsNoOther()
    {
        // Several scripts of one module become files numbered from 1, so the bad ones are `m2` and
        // `m3`.
        AddModule("m", "first = true", "not lua", "error('boom')", "last = true");
        Lua("assert(Talvik.LoadModule('m') and m.first and m.last)");

        // A syntax error is reported twice, by the buffer loader and by the module loader; a
        // runtime error once, with its traceback.
        Assert.Collection(TakeLog(LogLevel.Error),
            line => Assert.StartsWith("LuaToAddonMgr.LoadBuffer : failed load file m2.bytes, err :\n", line),
            line => Assert.Equal("[LuaToAdodnMgr] failed load file lua/src/m2 in module m", line),
            line => Assert.Matches("(?s)failed call file lua/src/m3 in module m, err :\n.*boom.*traceback", line));
    }

    [Fact]
    public void CallsPassArgumentsAndOnlyLogFailures()
    {
        AddModule("m", "function Keep(...) kept = { ... } end function Fail() error('boom') end");
        // Starts Lua, since the first call below comes from C#.
        _ = Stack;

        LuaToAddonMgr.Call("m", "Keep", [.. Enumerable.Range(1, 100).Cast<object>()]);
        Lua("same(#m.kept, 100, m.kept[100], 100)");
        LuaToAddonMgr.Call("m", "Fail");
        Assert.Matches("(?s)^failed call lua function : .*boom.*traceback", Assert.Single(TakeLog(LogLevel.Error)));
        // `print` can be read inside the module but isn't the module's own, so `Call` refuses it.
        LuaToAddonMgr.Call("m", "print");
        AssertError("Call check : bad function print in module m");

        // A `Vector2` is handed to Lua through this function. With it disposed, passing the
        // argument throws, and `Call` must turn that into a log line.
        LuaRuntimeMgr.Instance.GetLuaFunction("Vector2.New")!.Dispose();
        LuaToAddonMgr.Call("m", "Keep", 1, Vector2.One);
        AssertError("failed call lua function with exception : ");
    }

    [Fact]
    public void TheTracebackNamesTheScriptsUnderWay()
    {
        _ = Stack;
        using (LuaRgsHelper.RgsM("T"))
            LuaRgsHelper.FunctionX("Where", _ => LuaRgsHelper.Put(LuaToAddonMgr.GetTraceback()));
        // The parentheses around `T.Where()` prevent a tail call, which would drop `inner` from
        // the traceback.
        Lua("""
            local function inner() return (T.Where()) end
            same(inner(), "    =test(1) : inner local Lua\n    =test(2) :   main")
            """);
    }

    /// <summary>
    /// A JSON array includes further manifests, an object lists modules. In the first case the
    /// later entry for `b` replaces the earlier one; in the others the second manifest is broken,
    /// is malformed or leads back to the first.
    /// </summary>
    [Theory]
    [InlineData("""{ "b": { "files": ["lua/src/later"] }, "c": {} }""", "later", null)]
    [InlineData("{ not json", "earlier", "bad addon json file lua/src/two")]
    [InlineData("""{ "b": { "files": 5 } }""", "earlier", "bad addon json file lua/src/two")]
    [InlineData("""["lua/src/module"]""", "earlier", "includes itself")]
    public void ManifestsNestAndABadOneKeepsWhatWasReadBefore(string second, string winner, string? error)
    {
        AddFile("lua/src/module.json", """["lua/src/one", "lua/src/two", "lua/src/three"]""");
        AddFile("lua/src/one.json", """{ "lua_core": {}, "b": { "files": ["lua/src/earlier"] } }""");
        AddFile("lua/src/two.json", second);
        AddFile("lua/src/three.json", """{ "d": {} }""");
        AddFile("lua/src/earlier.bytes", "from = 'earlier'");
        AddFile("lua/src/later.bytes", "from = 'later'");

        Lua($"Talvik.LoadModule('b') same(b.from, '{winner}')");
        // Module `d` stands in the third manifest, so it is known only if reading got past the
        // second one.
        Assert.Equal(error is null, LuaToAddonMgr.GetModule("d") != null);
        if (error != null)
            AssertErrorWithoutStack(error);
    }

    /// <summary>
    /// The second buffer holds nothing but the mark and must load as an empty chunk.
    /// </summary>
    [Fact]
    public void AByteOrderMarkIsSkipped()
    {
        using GuardStack guard = Stack.Guard();
        Assert.True(LuaToAddonMgr.LoadBuffer("\uFEFFreturn 1"u8, "marked"));
        Assert.True(LuaToAddonMgr.LoadBuffer("\uFEFF"u8, "empty"));
    }

    [Fact]
    public void ScriptFilesComeFromThePackages()
    {
        // `a.b` and `a/b` both lead here, and `dofile` also drops the extension, whatever its
        // case. `require` passes on only the first value, `dofile` both.
        AddFile("lua/tessar/a/b.bytes", "return 1, 2");
        AddFile("lua/tessar/bad.bytes", "not lua");
        // The nil in the middle must survive, so the count is 3. `written` has to land in the
        // given `env` and not among the globals.
        AddFile("x.bytes", "written = 5 return 1, nil, 3");
        Lua("""
            same(require("a.b"), 1, select(2, dofile("a.b.LUA")), 2, loadfile("a/b")(), 1, Layer.Default, 0)
            fails("loadfile : exception \n", loadfile, "bad")
            local env = {}
            same(select("#", Talvik.PCallLuaFile("x", nil, env)), 3, env.written, 5, written, nil)
            same(select("#", print(1, nil, {})), 0, select("#", Talvik.PCall(print)), 1)
            same(select("#", loadfile("absent")), 0)
            """);
        Assert.Contains("Loader lua file failed: absent.lua", TakeLog(LogLevel.Error));

        // `PCall` both returns the error to the script and logs it, unlike Lua's own `pcall`.
        Lua("local succeeded, text = Talvik.PCall(error, 'boom') same(succeeded, false, text:sub(1, 4), 'boom')");
        AssertError("[PCall] failed : boom");
    }

    [Fact]
    public void OnlyThePreloadsAndThePackagesHoldModules()
    {
        const string Name = "grelvo_unsigned_probe";
        // Real files, placed in the working directory and in the content root, where stock Lua
        // searchers would find them.
        string[] unsigned = [$"{Name}.lua", Path.Join(AssetBundleUri.m_dir_root, $"{Name}.lua")];
        foreach (string file in unsigned)
            File.WriteAllText(file, "loaded = true return 1");
        try
        {
            // The two loaders are the preloads and the packages. Extending `package.path` must
            // have no effect, and odd names must end in an ordinary error. Had either file been
            // run, `loaded` would be true.
            Lua($$"""
                package.path = package.path .. ";{{AssetBundleUri.m_dir_root}}?.lua"
                package.preload.early = function() return "early" end
                same(require("early"), "early", #package.loaders, 2)
                fails("module '{{Name}}' not found", require, "{{Name}}")
                fails("module 'socket.unix' not found", require, "socket.unix")
                for _, name in ipairs({ "", "..", "/etc/passwd", "../../{{Name}}", "a\0b", ("x"):rep(5000), "?;;" }) do
                    same(pcall(require, name), false)
                end
                same(loaded, nil)
                """);
        }
        finally
        {
            // Removes the probes even when an assertion failed, so that they don't affect later
            // runs.
            foreach (string file in unsigned)
                File.Delete(file);
        }
        Assert.Contains($"Loader lua file failed: {Name}.lua", TakeLog(LogLevel.Error));
    }

    [Fact]
    public void TheHostWaitsForAnApplicationAndAFailingStartScriptEndsIt()
    {
        // The finder is static, so it is kept and put back before the second `Init`. Without it,
        // `Init` returns without creating a Lua state.
        Func<Behaviour?>? app = GameGlobal.FindAppHost;
        GameGlobal.FindAppHost = null;
        LuaToAddonMgr.Init();
        Assert.Null(LuaToAddonMgr.mBaseState);

        GameGlobal.FindAppHost = app;
        AddFile("lua/tessar/System/Main.bytes", "function Main() error('boom') end");
        Assert.Contains("boom", Assert.Throws<LuaScriptException>(LuaToAddonMgr.Init).Message);
        Lua("assert(Talvik == nil)");
    }

    [Fact]
    public void StartScriptsWithoutSomeValueClassesAreLoggedReadersFirst()
    {
        // Defines five of the value classes; `error` serves merely as some function to be found.
        AddFile("lua/tessar/System/Global.bytes", """
            for name in ("Vector2 Vector3 Vector4 Quaternion Color"):gmatch("%S+") do
                _G[name] = { New = error, Get = error }
            end
            traceback = debug.traceback
            """);
        _ = Stack;

        // Ray, Bounds, Raycast and Touch are absent, yet there are six lines: a `Get` is looked up
        // only for the first two. The readers come before the constructors.
        AssertErrors("Lua function Ray.Get not exists", "Lua function Bounds.Get not exists",
            "Lua function Raycast.New not exists", "Lua function Ray.New not exists",
            "Lua function Touch.New not exists", "Lua function Bounds.New not exists");
    }

    [Fact]
    public void ACommandCallbackBelongsToTheNameThatRegisteredIt()
    {
        using var callbacks = new qz_callback2();
        _ = Stack;
        using (LuaRgsHelper.RgsM("T"))
            LuaRgsHelper.FunctionX("On", () => callbacks.SetOnCallBack(1, 2, 2, LuaRgsHelper.Get<string>(1)));
        // The second registration under `a` replaces the first, whose `error` would otherwise be
        // raised. The refused calls at the end leave it in place.
        Lua("""
            T.On("a", error)
            T.On("a", function(...) got = { ... } end)
            T.On("b", error)
            fails("qz_callback : bad callback function type", T.On, "a", 5)
            fails("qz_callback : bad callback function name", T.On, "", print)
            """);

        // Taking away `b` must leave the function of `a` for the same command.
        callbacks.RemoveCallBack(1, 2, "b");
        callbacks.InvokeCallBack(1, 2, 3, [0, 255]);
        // The verbatim string leaves the escapes to Lua, which checks that bytes 0 and 255 arrive
        // unchanged. Empty data arrives as nil.
        Lua(@"same(got[1], 1, got[2], 2, got[3], 3, got[4], '\0\255')");
        callbacks.InvokeCallBack(1, 2, 4, []);
        callbacks.RemoveCallBack(1, 2, "a");
        // Nobody is registered any more, so `got[3]` keeps the 4 of the call before.
        callbacks.InvokeCallBack(1, 2, 5, []);
        Lua("same(got[3], 4, got[4], nil)");
    }
}

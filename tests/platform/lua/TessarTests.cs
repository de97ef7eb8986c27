using System.Text;
using Grelvo.LuaHost;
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
            Counted("Call", L => L.Call(L.Top - 1, 0));
            Counted("Read", L => L.GetField(1, "key"));
            Counted("Write", L => L.SetField(1, "key"));
            Counted("NilKey", L => L.RawSet(1));
            FunctionX("Handle", _ => Put(new StringBuilder()));
            FunctionX("Collect", () => GC.Collect(0));
        }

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

        Assert.True(entered >= 100_000);
        Assert.Equal(entered, unwound);
        Assert.Equal(main, LuaToAddonMgr.m_L);
        Assert.Equal(0, LuaToAddonMgr.mTranslator.Count);
    }

    [Fact]
    public void AFinalizerThatFailsDuringAPushIsAnErrorOfThatCall()
    {
        _ = Stack;
        int unwound = 0;
        using (RgsM("T"))
        {
            FunctionX("Allocate", L =>
            {
                try
                {
                    for (int i = 0; i < 1_000_000; i++, L.Pop())
                        L.Push($"garbage {i}");
                    return 0;
                }
                finally
                {
                    unwound++;
                }
            });
        }

        Lua("""
            collectgarbage()
            local bomb = newproxy(true)
            getmetatable(bomb).__gc = function() error("from a finalizer") end
            bomb = nil
            fails("from a finalizer", T.Allocate)
            """);
        Assert.Equal(1, unwound);
    }

    [Fact]
    public void MisuseIsAnErrorAndNotACrash()
    {
        _ = Stack;
        using (RgsM("T"))
        {
            FunctionX("Recurse", () => VCall(Get<LuaFunction>(1)!));
            FunctionX("Miscount", _ => 30);
            FunctionX("RawGet", L => { L.RawGetItem(1, 1); return 1; });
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
        Stack.NewUserdata(sizeof(int));
        Stack.NewTable();
        Stack.SetMetatable(-2);
        Stack.Push(0);

        Assert.Equal([0, -1, -1, -1], Enumerable.Range(1, 4).Select(Stack.ToHandle));
        Stack.SetTop(0);
    }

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
        other.L.PushCopy(LuaStack.Globals);
        LuaRaw.SetFunction(other.L, "probe", L =>
        {
            L.Push(LuaToAddonMgr.m_L == main);
            return 1;
        });
        LuaRaw.SetFunction(other.L, "broken", _ => throw new FormatException("no"));

        other.DoString("""
            assert(probe() and coroutine.wrap(function() return probe() end)() and Talvik == nil)
            assert(select(2, pcall(broken)):find("broken : exception \nSystem.FormatException: no", 1, true) == 1)
            """u8, "=other");
    }
}

using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

// The functions that concern Lua itself: modules, protected calls, the collector and timers.
public static partial class LuaToGameFunc
{
    private static GlobalTimer Driver =>
        GlobalTimer.instance ?? throw new InvalidOperationException("The Lua driver is not running.");

    private static int AddonLoadRetry(LuaStack L)
    {
        string? name = Get<string>(1);
        if (LuaToAddonMgr.FindModule(name) is not { m_Ref_Module: >= 0 } module)
            return Put(LuaToAddonMgr.GetModule(name) != null);
        LuaToAddonMgr.LoadModuleScript(module);
        return Put(true);
    }

    private static int PCallLuaFile(LuaStack L)
    {
        string file = Get<string>(1) ?? "";
        L.SetTop(3);
        LuaRuntimeMgr.PushTraceBack(L);
        int handler = L.Top;
        if (!LuaToAddonMgr.LoadRawFile(file, ".bytes"))
            return 0;
        if (IsTable(3))
        {
            L.PushCopy(3);
            L.SetEnvironment(-2);
        }
        if (L.PCall(0, LuaStack.AllResults, handler))
            return L.Top - handler;
        FWDebugUtil.LogFault("[CallLuaFile] failed call file {0}, err {1}", file, L.PopError());
        return 0;
    }

    /// <summary>The handler's slot becomes the success flag, so the whole stack is the result.</summary>
    private static int ProtectedCall(LuaStack L)
    {
        if (!IsArg(1))
            PutNil();
        LuaRuntimeMgr.PushTraceBack(L);
        L.Insert(1);
        bool succeeded = L.PCall(L.Top - 2, LuaStack.AllResults, handler: 1);
        if (!succeeded)
            FWDebugUtil.LogFault("[PCall] failed : {0}", L.ToText(-1) ?? "");
        L.Reserve(1);
        L.Push(succeeded);
        L.Replace(1);
        return L.Top;
    }

    /// <summary>Whether a value is usable: above all, whether the object behind a handle still exists.</summary>
    private static int Check(LuaStack L) => Put(L.TypeAt(1) switch
    {
        LuaType.LightUserdata => L.ToPointer(1) != 0,
        LuaType.Number => L.ToNumber(1) != 0,
        LuaType.Userdata => LuaRuntimeMgr.GetLuaObject(L, 1) != null,
        _ => L.ToBoolean(1),
    });

    private static int LuaGcSet(LuaStack L)
    {
        int value = Get<int>(2);
        switch (Get<string>(1))
        {
            case null:
                return PutNil();
            case "trigger":
                Driver.luaGCTrigger = value;
                return Put(Driver.luaGCTrigger);
            case "step":
                Driver.luaGCStep = value;
                return Put(Driver.luaGCStep);
            case "log":
                Driver.luaGCLogEnable = value != 0;
                break;
        }
        return Put(value);
    }

    private const string TimerUsage = "Usage: _Internal_CreateTimer(function, name, kind), the kind 0, 1 or 2";

    private static void CreateTimer()
    {
        LuaFunction update = GetFunction(1) ?? throw new LuaError("bad timer update function");

        // The kind is read as every number is: a missing one, or a text that is no number, is 0, a per-frame timer.
        // A number that is no kind would be kept for the whole session and never run.
        var type = (GlobalTimer.TimerType)Get<int>(3);
        if (!Enum.IsDefined(type))
        {
            update.Dispose();
            throw new LuaError(TimerUsage);
        }
        Driver.CreateTimer(update, Get<string>(2), type);
    }

    private static int GetTimerQueue(LuaStack L)
    {
        if (GetScenelet(1) is { } owner)
            return Put(owner.GetOrAdd<LuaTimerQueue>().mRgsTable);
        if (LuaRuntimeMgr.GetLuaObject(L, 1) is { } other)
            FWDebugUtil.LogError("timer queue self pointer is bad type : {0} = {1}", other.GetType().Name, other);
        else
            FWDebugUtil.LogError("timer queue self pointer is null");
        return 0;
    }
}

using Grelvo.Core;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>
/// Gives a scene object a table for the scripts' timers. When the object is destroyed, the table's element 1 is called
/// with the table.
/// </summary>
public sealed class LuaTimerQueue : Behaviour
{
    private LuaRgsTableX? mTable;

    public LuaRgsTableX mRgsTable => mTable ??= new LuaRgsTableX();

    protected override void OnDestroy() => DestroyData(ref mTable);

    private static void DestroyData(ref LuaRgsTableX? held)
    {
        LuaRgsTableX? table = held;
        held = null;
        if (table is null || GameGlobal.IsAppExit)
            return;

        LuaStack L = LuaToAddonMgr.m_L;
        using GuardStack guard = L.Guard();
        LuaRuntimeMgr.PushTraceBack(L);
        table.Push();
        table.Dispose();
        L.RawGetItem(-1, 1);
        if (LuaRgsHelper.IsNil(-1))
            return;
        L.Insert(-2);
        LuaToAddonMgr.CallFunction(1, 0);
    }
}

namespace Grelvo.LuaHost;

/// <summary>The scripts' handlers by integer key.</summary>
public static class LuaGlobalEvent
{
    private static readonly Dictionary<int, LuaFunction> sHandlers = [];

    /// <summary>Takes the handler over, releasing the one that had the key. Null only releases.</summary>
    public static void Insert(int key, LuaFunction? handler)
    {
        if (sHandlers.Remove(key, out LuaFunction? replaced))
            replaced.Dispose();
        if (handler != null)
            sHandlers[key] = handler;
    }

    /// <summary>Calls the handler of the key, if there is one. A failure is logged.</summary>
    public static void Call(int key, params ReadOnlySpan<object?> args)
    {
        if (!sHandlers.TryGetValue(key, out LuaFunction? handler))
            return;
        LuaRgsHelper.PCallCreate(LuaToAddonMgr.m_L, handler);
        LuaToAddonMgr.CallFunction(args, 0);
    }

    internal static void Clear() => sHandlers.Clear();
}

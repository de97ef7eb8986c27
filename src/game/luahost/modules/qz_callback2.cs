using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>One named Lua function for each pair of a command type and a command number.</summary>
public sealed class qz_callback2 : IDisposable
{
    private readonly Dictionary<int, LuaFunc> callBackMapLua = new(10);

    public static int MakeEventName(int cmdType, int cmd) => cmd | (cmdType << 16);

    /// <summary>Tells the scripts of a gate, home or room connection's state. Other codes send nothing.</summary>
    public static void InvokeSignalS(int msg)
    {
        var status = (STATUS)msg;
        if (status >= STATUS.STATUS_GATE_CON_ING && Enum.IsDefined(status))
            VardoUI2DParent.CallOnEvent(status.ToString());
    }

    /// <summary>Registers the function at a stack position, unless another name holds the pair.</summary>
    public void SetOnCallBack(int cmdType, int cmd, int index, string? name)
    {
        if (!LuaRgsHelper.IsType<LuaFunction>(index))
            throw new LuaError("qz_callback : bad callback function type");
        if (string.IsNullOrEmpty(name))
            throw new LuaError("qz_callback : bad callback function name");

        RemoveCallBack(cmdType, cmd, name);
        int key = MakeEventName(cmdType, cmd);
        if (!callBackMapLua.ContainsKey(key))
            callBackMapLua[key] = new LuaFunc(name, LuaRuntimeMgr.ToLuaFunction(LuaToAddonMgr.m_L, index));
    }

    /// <summary>Does nothing unless the pair is registered under this name.</summary>
    public void RemoveCallBack(int cmdType, int cmd, string? name)
    {
        int key = MakeEventName(cmdType, cmd);
        if (!callBackMapLua.TryGetValue(key, out LuaFunc entry) || entry.Name != name)
            return;
        entry.Function.Dispose();
        callBackMapLua.Remove(key);
    }

    /// <summary>The function gets all four values, the data as a string or, when empty, as nil.</summary>
    public void InvokeCallBack(int cmdType, int cmd, int param, ReadOnlySpan<byte> data)
    {
        if (!callBackMapLua.TryGetValue(MakeEventName(cmdType, cmd), out LuaFunc entry))
            return;
        LuaStack L = LuaToAddonMgr.m_L;
        LuaRgsHelper.PCallCreate(L, entry.Function);
        LuaRgsHelper.Put(cmdType, cmd, param);
        if (data.IsEmpty)
            L.PushNil();
        else
            L.Push(data);
        LuaToAddonMgr.CallFunction(4, 0);
    }

    public void ClearLuaCallback()
    {
        foreach (LuaFunc entry in callBackMapLua.Values)
            entry.Function.Dispose();
        callBackMapLua.Clear();
    }

    public void Dispose() => ClearLuaCallback();

    private readonly record struct LuaFunc(string Name, LuaFunction Function);
}

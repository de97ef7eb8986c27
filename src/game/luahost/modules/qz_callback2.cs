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

        int key = MakeEventName(cmdType, cmd);
        if (!callBackMapLua.TryGetValue(key, out LuaFunc? entry))
            callBackMapLua[key] = entry = new LuaFunc(name);
        if (entry.m_name == name)
            entry.Ref(index);
    }

    /// <summary>Does nothing unless the pair is registered under this name.</summary>
    public void RemoveCallBack(int cmdType, int cmd, string? name)
    {
        int key = MakeEventName(cmdType, cmd);
        if (!callBackMapLua.TryGetValue(key, out LuaFunc? entry) || entry.m_name != name)
            return;
        entry.Unref();
        callBackMapLua.Remove(key);
    }

    /// <summary>The function gets all four values, the data as a string or, when empty, as nil.</summary>
    public void InvokeCallBack(int cmdType, int cmd, int param, ReadOnlySpan<byte> data) =>
        callBackMapLua.GetValueOrDefault(MakeEventName(cmdType, cmd))?.Call(cmdType, cmd, param, data);

    public void ClearLuaCallback()
    {
        foreach (LuaFunc entry in callBackMapLua.Values)
            entry.Unref();
        callBackMapLua.Clear();
    }

    public void Dispose() => ClearLuaCallback();

    /// <summary>A function of the main Lua state, and the name that registered it.</summary>
    private sealed class LuaFunc(string name)
    {
        private LuaFunction? m_ref;

        public string m_name => name;

        /// <summary>Holds the function at a stack position in place of the former one.</summary>
        public void Ref(int index)
        {
            Unref();
            m_ref = LuaRuntimeMgr.ToLuaFunction(LuaToAddonMgr.m_L, index);
        }

        public void Unref()
        {
            m_ref?.Dispose();
            m_ref = null;
        }

        public void Call(int cmdType, int cmd, int param, ReadOnlySpan<byte> data)
        {
            if (m_ref is null)
                return;
            LuaStack L = LuaToAddonMgr.m_L;
            LuaRgsHelper.PCallCreate(L, m_ref);
            LuaRgsHelper.Put(cmdType, cmd, param);
            if (data.IsEmpty)
                L.PushNil();
            else
                L.Push(data);
            LuaToAddonMgr.CallFunction(4, 0);
        }
    }
}

using Grelvo.Core;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaToAddonMgr;

namespace Grelvo.LuaHost;

/// <summary>Binds a scene object to a script module, whose functions get the object's own table as "self".</summary>
public class LuaToVariables : Behaviour
{
    private bool m_ref_IsInit;
    private int m_ref_self = LuaStack.NoRef;

    /// <summary>The name of the script module.</summary>
    [Authored]
    public string m_addon { get; set; } = "";

    [Authored]
    public LuaVariable[] m_vars { get; set; } = [];

    /// <summary>Null until <see cref="Init"/>, and when the module could not be had.</summary>
    public AddonStruct? mLuaModule { get; private set; }

    /// <summary>Loads the module and builds the self table, once.</summary>
    public void Init()
    {
        if (m_ref_IsInit || m_addon.Length == 0)
            return;
        m_ref_IsInit = true;
        mLuaModule = GetModule(m_addon);
        if (mLuaModule is null)
            FWDebugUtil.LogFault("failed init module [{0}] by [{1}]", m_addon, Name);
        else
            ToLua();
    }

    /// <summary>Pushes the self table, or nil while there is none, and returns 1.</summary>
    public int PushSelf()
    {
        m_L.PushRef(m_ref_self);
        return 1;
    }

    public void CallOnLoadFunction() => CallModuleFunction(mLuaModule, m_ref_self, m_ref_OnLoad);

    /// <summary>Calls the module's <c>OnEvent(self, name, ...)</c>, if it has one.</summary>
    public void CallOnEvent(string name, params ReadOnlySpan<object?> args)
    {
        if (m_ref_self >= 0 && CallCheck(mLuaModule, m_ref_OnEvent))
            CallFunction(args, 0, pushed: PushSelf() + LuaRgsHelper.Put(name));
    }

    protected override void OnCreate()
    {
        Init();
        CallOnLoadFunction();
    }

    protected override void OnDestroy()
    {
        if (m_addon.Length == 0)
            return;
        if (mLuaModule is null)
        {
            FWDebugUtil.LogFault("failed OnDestroy module [{0}] by [{1}]", m_addon, Name);
            return;
        }
        CallModuleFunction(mLuaModule, m_ref_self, m_ref_OnDestroy);
        Unpublish();
        m_L.Unref(ref m_ref_self);
    }

    private void ToLua()
    {
        m_L.NewTable();
        SetField("scenelet", Scenelet);
        SetField("Component", this);
        foreach (LuaVariable variable in m_vars)
        {
            if (variable.IsExposed)
                SetField(variable.mRefName, variable.Target);
        }
        m_ref_self = m_L.PopRef();
    }

    private static void SetField(string name, EngineObject? value)
    {
        PushObject(value);
        m_L.RawSetField(-2, name);
    }

    /// <summary>Clears the scripts' entry for this object, unless a newer frame of the name has taken it.</summary>
    private void Unpublish()
    {
        using GuardStack guard = MakeGuard();
        m_L.RawGetField(LuaStack.Globals, VardoUI2DParent.ScriptTable);
        if (!LuaRgsHelper.IsTable(-1))
            return;
        m_L.RawGetField(-1, Name);
        PushSelf();
        if (!m_L.RawEqual(-1, -2))
            return;
        m_L.PushNil();
        m_L.RawSetField(-4, Name);
    }
}

using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>A script module: a named table that its chunk files fill when it is first asked for.</summary>
public sealed class AddonStruct(string name, string[] files)
{
    public enum State
    {
        None,

        /// <summary>The files have run, whether or not all of them succeeded.</summary>
        Loaded,

        /// <summary>Something that is no table stands in the way of its dotted name.</summary>
        Failed,
    }

    public string m_Name { get; } = name;

    public IReadOnlyList<string> m_Files { get; } = files;

    /// <summary>The reference of the module's table; negative until it has one.</summary>
    public int m_Ref_Module { get; internal set; } = LuaStack.NoRef;

    /// <summary>Its place in the load order, from 1.</summary>
    public int m_Index { get; internal set; }

    /// <summary>When its files last started to run.</summary>
    public DateTime m_Time { get; internal set; }

    public State m_LoadState { get; internal set; }
}

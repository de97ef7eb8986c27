namespace Grelvo.Platform.Lua;

/// <summary>What a position of the Lua stack holds.</summary>
public enum LuaType
{
    /// <summary>The position lies above the top: an argument that was not passed.</summary>
    None = -1,
    Nil,
    Boolean,
    LightUserdata,
    Number,
    String,
    Table,
    Function,
    Userdata,
    Thread,
}

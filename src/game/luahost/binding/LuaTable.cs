namespace Grelvo.LuaHost;

/// <summary>A Lua table that the program holds only to hand it back. To look inside, see LuaRgsTableX.</summary>
public sealed class LuaTable(int reference, LuaState state) : LuaBase(reference, state);

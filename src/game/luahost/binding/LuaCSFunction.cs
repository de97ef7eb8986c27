using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>A function that Lua can call. Its arguments are positions 1 to n; it returns its result count.</summary>
public delegate int LuaCSFunction(LuaStack L);

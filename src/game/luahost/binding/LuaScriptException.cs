namespace Grelvo.LuaHost;

/// <summary>A script that the program ran has failed; the message is the Lua error text.</summary>
public sealed class LuaScriptException(string message) : Exception(message);

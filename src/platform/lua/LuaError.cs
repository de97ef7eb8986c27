namespace Grelvo.Platform.Lua;

/// <summary>
/// A Lua error on its way through managed code. Throw it from a function that Lua called, and the script gets exactly
/// this text as its error.
/// </summary>
public sealed class LuaError(string message) : Exception(message);

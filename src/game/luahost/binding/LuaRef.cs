namespace Grelvo.LuaHost;

/// <summary>A registry reference that waits to be released, and the one that was queued before it.</summary>
public sealed record LuaRef(LuaRef? next, LuaState state, int reference);

namespace Grelvo.Platform.Lua;

/// <summary>One level of the Lua call stack. Native functions have no line, which reads as -1.</summary>
public readonly record struct LuaCallLevel(string Source, int Line, string? Name, string? NameKind, string? Kind);

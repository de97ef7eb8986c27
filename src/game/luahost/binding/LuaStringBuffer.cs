namespace Grelvo.LuaHost;

/// <summary>The exact bytes of a Lua string, for data that is not text.</summary>
public sealed class LuaStringBuffer(byte[] bytes)
{
    public byte[] buffer { get; } = bytes;
}

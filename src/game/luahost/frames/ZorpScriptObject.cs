namespace Grelvo.LuaHost;

/// <summary>What a script is given of a linked scene object: one of its widgets, or the object itself.</summary>
public enum ZorpScriptObject : byte
{
    None = 0,
    InputField = 2,
    Slider = 3,
    FontString = 4,
    CheckButton = 6,
    ZorpTexture = 9,
    Scenelet = 10,
}

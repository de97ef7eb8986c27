namespace Grelvo.Platform.Engine;

/// <summary>What lies beyond a texture's edge. Mirror is drawn as Repeat, and MirrorOnce as Clamp.</summary>
public enum TextureWrap : byte
{
    Repeat,
    Clamp,
    Mirror,
    MirrorOnce,
}

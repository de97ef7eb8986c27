namespace Grelvo.Platform.Engine;

/// <summary>How much of a frame background loading may take.</summary>
public enum LoadPriority
{
    Low,
    BelowNormal,
    Normal,
    High,
}

namespace Grelvo.Platform.Engine;

/// <summary>What a finger did in this frame.</summary>
public enum TouchStage
{
    Pressed,
    Moved,
    Held,
    Released,

    /// <summary>The system took the touch away; it is over, but no tap.</summary>
    Cancelled,
}

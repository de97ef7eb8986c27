namespace Grelvo.Platform.Engine;

/// <summary>A finger, or the mouse with one of its buttons down, in viewport pixels.</summary>
/// <param name="Delta">The movement since the last frame.</param>
public readonly record struct Touch(int Id, TouchStage Stage, Vector2 Position, Vector2 Delta)
{
    /// <summary>The id of the mouse's left button; real fingers count from 0.</summary>
    public const int MouseId = -1;

    /// <summary>The right button. The UI and the board take all three buttons alike.</summary>
    public const int RightMouseId = -2;

    public const int MiddleMouseId = -3;

    /// <summary>Whether this is one of the mouse's buttons rather than a finger.</summary>
    public bool IsMouse => Id is MouseId or RightMouseId or MiddleMouseId;

    public bool IsOver => Stage is TouchStage.Released or TouchStage.Cancelled;
}

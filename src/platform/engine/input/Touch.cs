namespace Grelvo.Platform.Engine;

/// <summary>A finger, or the mouse with its left button down, in viewport pixels.</summary>
/// <param name="Delta">The movement since the last frame.</param>
public readonly record struct Touch(int Id, TouchStage Stage, Vector2 Position, Vector2 Delta)
{
    /// <summary>The id of the mouse; real fingers count from 0.</summary>
    public const int MouseId = -1;

    public bool IsOver => Stage is TouchStage.Released or TouchStage.Cancelled;
}

namespace Grelvo.Scene;

/// <summary>The stages of a <see cref="FallDownAnimation"/>.</summary>
public enum FallState
{
    NotStarted = 0,
    StartFalling = 1,
    Falling = 2,
    Completed = 3,
    Destroyed = 4,
}

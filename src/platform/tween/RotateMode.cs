namespace Grelvo.Platform.Tweens;

/// <summary>How a rotation tween reads its angles.</summary>
public enum RotateMode
{
    /// <summary>Turns to the angles by the shortest way.</summary>
    Shortest,

    /// <summary>Turns from the present angles, counted from 0 to 360, to the angles as they are given.</summary>
    Beyond360,

    /// <summary>Turns by the angles.</summary>
    Added,
}

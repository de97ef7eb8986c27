namespace Grelvo.Scene;

/// <summary>What the next tap on the board does.</summary>
public enum UserTouchState
{
    Normal = 0,
    YoyoBooster = 1,
    RotorBooster = 2,
    PinataBooster = 3,
    Hammer2DBooster = 4,
}

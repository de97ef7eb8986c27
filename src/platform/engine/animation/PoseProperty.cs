namespace Grelvo.Platform.Engine;

/// <summary>The single values that clips drive.</summary>
internal enum PoseProperty
{
    X,
    Y,
    Angle,
    ScaleX,
    ScaleY,
    Red,
    Green,
    Blue,
    Alpha,
    Active,
    Sprite,
}

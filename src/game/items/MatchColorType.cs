namespace Grelvo.Items;

/// <summary>The cube colours.</summary>
public enum MatchColorType : byte
{
    Yellow = 0,
    Red = 1,
    Blue = 2,
    Green = 3,
    Purple = 4,
    Orange = 5,

    /// <summary>The number of colours, for sizing tables.</summary>
    ArrayCount = 6,
    None = 100,
}

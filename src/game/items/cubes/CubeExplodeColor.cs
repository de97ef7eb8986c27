namespace Grelvo.Items;

/// <summary>The colour of the shards that a cube bursts into.</summary>
public enum CubeExplodeColor
{
    None = 0,
    Red = 1,
    Purple = 2,
    Green = 3,
    Yellow = 4,
    Blue = 5,
    Orange = 6,
}

namespace Grelvo.Boards;

/// <summary>The kinds of level.</summary>
public enum LevelProgressType
{
    Default = 0,
    Marketing = 1,
    League = 2,
}

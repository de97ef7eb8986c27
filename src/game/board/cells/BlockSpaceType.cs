namespace Grelvo.Boards;

/// <summary>Whether a cell is playable (<see cref="Normal"/>) or a hole in the board.</summary>
public enum BlockSpaceType
{
    Normal = 0,
    Blocking = 1,
    Ghost = 2,
}

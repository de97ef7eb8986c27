namespace Grelvo.Boards;

/// <summary>The special item or combination that a group makes. Rotor is the rocket, Puzzle the wind ball.</summary>
public enum GeneratedSpecialItemType
{
    Rotor = 0,
    Bomb = 1,
    Puzzle = 2,
    PuzzlePuzzleCombo = 3,
    PuzzleBombCombo = 4,
    PuzzleRotorCombo = 5,
    BombBombCombo = 6,
    RotorBombCombo = 7,
    RotorRotorCombo = 8,
    None = 10,
}

namespace Grelvo.Boards;

/// <summary>What is hitting an item. A tapped group and its neighbour hits declare no reason.</summary>
public enum ExplodeReason
{
    None = 0,
    Anvil = 1,
    RayGun = 2,
    Hammer = 3,
    PinataToy = 4,
    Lawnmower = 8,
    Windball = 10,
    Rocket = 11,
    Bomb = 12,
    BombBombCombo = 13,
    RocketBombCombo = 14,
    PuzzlePuzzleCombo = 15,
    RocketRocketCombo = 16,
    PaperPlane = 17,
}

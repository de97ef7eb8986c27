namespace Grelvo.Scene;

/// <summary>The ids of the things a player can own, shared with the scripts.</summary>
public enum InventoryItemType
{
    YoyoBall = 21001,
    RayGun = 21002,
    Pinata = 21003,
    Hammer = 21004,
    Bomb = 21005,
    Rocket = 21006,
    WindBall = 21007,
}

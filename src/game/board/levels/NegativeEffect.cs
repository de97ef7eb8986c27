namespace Grelvo.Boards;

/// <summary>The overlays that a level file puts on cells.</summary>
public enum NegativeEffect
{
    None = 0,
    Waffle = 1,
    Waffle2 = 2,
    JailCage = 3,
    DuckColorYellow = 4,
    DuckColorRed = 5,
    DuckColorBlue = 6,
    DuckColorGreen = 7,
    DuckColorPurple = 8,
    DuckColorOrange = 9,
    JailLocked = 10,
    BinaryBagOpen = 11,
    BinaryBagClose = 12,
}

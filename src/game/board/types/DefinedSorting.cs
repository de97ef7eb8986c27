namespace Grelvo.Boards;

/// <summary>Named draw presets of board objects.</summary>
public enum DefinedSorting
{
    WindBallExplode = 0,
    ToySorting = 1,
    Collecting = 2,
    SpecialCombo = 3,
    IceSpread = 4,
    BlockShape = 5,
    Borders = 6,
    GoalTutorial = 7,
}

namespace Grelvo.Platform.Ui;

/// <summary>The way a filled picture grows. The round ones start at twelve o'clock.</summary>
public enum FillDirection
{
    Right,
    Left,
    Up,
    Down,
    Clockwise,
    CounterClockwise,
}

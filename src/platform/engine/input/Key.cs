namespace Grelvo.Platform.Engine;

/// <summary>The keys that the game or a text field acts on.</summary>
public enum Key
{
    None,

    /// <summary>The back key of a phone; Escape on a keyboard.</summary>
    Back,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Menu,
}

namespace Grelvo.Platform.Ui;

/// <summary>How a picture is mirrored.</summary>
[Flags]
public enum Flip
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Both = Horizontal | Vertical,
}

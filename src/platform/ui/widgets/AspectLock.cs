namespace Grelvo.Platform.Ui;

/// <summary>Which side of a widget decides the other.</summary>
public enum AspectLock
{
    Free,
    BasedOnWidth,
    BasedOnHeight,
}

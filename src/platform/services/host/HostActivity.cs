namespace Grelvo.Platform.Services;

/// <summary>Holds the host activity of this run.</summary>
public static class HostActivity
{
    /// <summary>Null when the game runs without one.</summary>
    public static IHostActivity? Current { get; set; }
}

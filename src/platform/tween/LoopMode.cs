namespace Grelvo.Platform.Tweens;

/// <summary>How a looping tween begins its next pass.</summary>
public enum LoopMode
{
    /// <summary>It jumps back to its start.</summary>
    Restart,

    /// <summary>Every second pass plays backwards.</summary>
    Yoyo,
}

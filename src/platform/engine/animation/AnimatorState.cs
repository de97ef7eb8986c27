namespace Grelvo.Platform.Engine;

/// <summary>One state of an <see cref="AnimationController"/>: its clip, and the ways into and out of it.</summary>
public sealed class AnimatorState
{
    /// <summary>Without one the object rests.</summary>
    [Authored]
    public AnimationClip? Clip { get; set; }

    [Authored]
    public float Speed { get; set; } = 1;

    /// <summary>Entered when the integer parameters change and then have all of these values.</summary>
    [Authored]
    public Dictionary<string, int> When { get; set; } = [];

    /// <summary>Entered, or started again, when the trigger of this name is set.</summary>
    [Authored]
    public string? Trigger { get; set; }

    /// <summary>The seconds over which the pose that it finds gives way to its own.</summary>
    [Authored]
    public float Blend { get; set; }

    /// <summary>The state that follows when the clip ends.</summary>
    [Authored]
    public string? Then { get; set; }

    /// <summary>The integer parameters that are set when the clip ends.</summary>
    [Authored]
    public Dictionary<string, int> ThenSet { get; set; } = [];
}

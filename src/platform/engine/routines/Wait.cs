namespace Grelvo.Platform.Engine;

/// <summary>Describes a wait that a routine yields. It holds no state, so many routines can share one.</summary>
public sealed class Wait
{
    /// <summary>Until this frame is drawn; yielded after that, until the next one is.</summary>
    public static readonly Wait EndOfFrame = new(RoutinePass.EndOfFrame, 0);

    /// <summary>Until after the next fixed step.</summary>
    public static readonly Wait FixedStep = new(RoutinePass.FixedStep, 0);

    private Wait(RoutinePass pass, float duration) => (Pass, Duration) = (pass, duration);

    /// <summary>In seconds of scaled time.</summary>
    public float Duration { get; }

    internal RoutinePass Pass { get; }

    /// <summary>For that much scaled time, and at least until the next frame.</summary>
    public static Wait Seconds(float seconds) => new(RoutinePass.Frame, seconds);
}

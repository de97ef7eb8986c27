namespace Grelvo.Content;

/// <summary>How loud each role of sound is made, and how that is measured.</summary>
/// <param name="Target">In LUFS, of a single channel as the game plays it.</param>
/// <param name="Window">The seconds of the loudest stretch that is measured; null for the gated loudness of a loop.</param>
internal readonly record struct SoundLevel(double Target, double? Window)
{
    /// <summary>The highest true peak of any sound, in dB below full scale, which leaves room for resampling.</summary>
    public const double PeakCap = -1;

    /// <summary>How far a sound may be from its role's target, in LU, before the build's test fails.</summary>
    public const double Tolerance = 3;

    /// <summary>What a short sound is measured over: about the time in which the ear sums up a short event.</summary>
    public const double ShortWindow = 0.05;

    /// <summary>For sounds that last half a second and more, whose body matters more than their onset.</summary>
    public const double LongWindow = 0.1;

    public static SoundLevel Of(SoundRole role) => role switch
    {
        SoundRole.Feedback => new(-13, ShortWindow),
        SoundRole.Ui => new(-15, ShortWindow),
        SoundRole.Booms => new(-13, LongWindow),
        SoundRole.Voices => new(-15, ShortWindow),
        SoundRole.Fanfares => new(-15, LongWindow),
        _ => new(-23, null),
    };

    /// <summary>Every role's level, so that a sound is made again when its target changes.</summary>
    public static string Targets => string.Join(' ', Enum.GetValues<SoundRole>().Select(role => Of(role)));

    /// <summary>The sound's loudness as this role measures it.</summary>
    public double Measure(Loudness loudness) => Window is { } window ? loudness.Loudest(window) : loudness.Integrated();
}

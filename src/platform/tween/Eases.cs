namespace Grelvo.Platform.Tweens;

/// <summary>The curves behind <see cref="Ease"/>.</summary>
public static class Eases
{
    /// <summary>Makes the Back eases pass their end by a tenth of the way.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float InOutOvershootGain = 1.525f;
    private const float ElasticPeriod = 0.3f;
    private const int FlashLegs = 3;

    private static readonly Dictionary<string, Ease> sByName =
        Enum.GetValues<Ease>().ToDictionary(ease => ease.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>The ease of that name, ignoring case.</summary>
    /// <exception cref="ArgumentException">There is no such ease.</exception>
    public static Ease Parse(string name) =>
        sByName.TryGetValue(name, out Ease ease) ? ease : throw new ArgumentException($"unknown ease '{name}'");

    /// <summary>The progress at time <paramref name="t"/>: exactly 0 up to 0, and exactly 1 from 1 on.</summary>
    public static float Evaluate(this Ease ease, float t, float overshoot = DefaultOvershoot) => t switch
    {
        <= 0 => 0,
        >= 1 => 1,
        _ => ease switch
        {
            Ease.Unset => Evaluate(Ease.OutQuad, t),
            Ease.Linear => t,
            >= Ease.Flash => Flash(ease, t),
            _ => Mirrored(ease, t, overshoot),
        },
    };

    // Each family is three values in a row, and its Out and InOut are its In turned round.
    private static float Mirrored(Ease ease, float t, float overshoot)
    {
        int variant = (ease - Ease.InSine) % 3;
        Ease family = ease - variant;
        return variant switch
        {
            0 => In(family, t, overshoot),
            1 => 1 - In(family, 1 - t, overshoot),
            _ when t < 0.5f => In(family, 2 * t, overshoot * InOutOvershootGain) / 2,
            _ => 1 - In(family, 2 - 2 * t, overshoot * InOutOvershootGain) / 2,
        };
    }

    private static float In(Ease family, float t, float overshoot) => family switch
    {
        Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
        Ease.InQuad => t * t,
        Ease.InCubic => t * t * t,
        Ease.InQuart => t * t * t * t,
        Ease.InQuint => t * t * t * t * t,
        Ease.InExpo => Growth(t),
        Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
        Ease.InElastic => Growth(t) * MathF.Cos((1 - t) * MathF.Tau / ElasticPeriod),
        Ease.InBack => t * t * ((overshoot + 1) * t - overshoot),
        _ => 1 - Bounce(1 - t),
    };

    private static float Growth(float t) => MathF.Pow(2, 10 * (t - 1));

    // A drop and three hops, each half as long as the one before. Time is counted in drops.
    private static float Bounce(float t)
    {
        float time = t * 2.75f;
        (float top, float halfWidth) = time switch
        {
            < 1 => (0f, 1f),
            < 2 => (1.5f, 0.5f),
            < 2.5f => (2.25f, 0.25f),
            _ => (2.625f, 0.125f),
        };
        return 1 - halfWidth * halfWidth + (time - top) * (time - top);
    }

    private static float Flash(Ease ease, float t)
    {
        Ease legEase = ease == Ease.Flash ? Ease.Linear : Ease.InQuad + (ease - Ease.InFlash);
        int leg = (int)(t * FlashLegs);
        float along = t * FlashLegs - leg;
        return Evaluate(legEase, leg % 2 == 0 ? along : 1 - along);
    }
}

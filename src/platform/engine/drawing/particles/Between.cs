namespace Grelvo.Platform.Engine;

/// <summary>A number chosen anew for each particle. Written as [min, max], or as one number.</summary>
public record struct Between([property: Authored] float Min, [property: Authored] float Max)
{
    public static implicit operator Between(float value) => new(value, value);

    internal readonly float Pick(Random random) => float.Lerp(Min, Max, random.NextSingle());
}

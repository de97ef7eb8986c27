namespace Grelvo.Platform.Engine;

/// <summary>Reads lists of values that are spread evenly from 0 to 1, such as a size over a particle's life.</summary>
internal static class Ramp
{
    /// <summary>1 for an empty list.</summary>
    public static float At(float[] values, float progress) => values.Length switch
    {
        0 => 1,
        1 => values[0],
        _ => float.Lerp(values[Locate(values.Length, progress, out int next, out float share)], values[next], share),
    };

    /// <summary>White for an empty list.</summary>
    public static Color At(Color[] values, float progress) => values.Length switch
    {
        0 => Color.White,
        1 => values[0],
        _ => Color.Lerp(values[Locate(values.Length, progress, out int next, out float share)], values[next], share),
    };

    private static int Locate(int count, float progress, out int next, out float share)
    {
        float place = Maths.Clamp01(progress) * (count - 1);
        int index = Math.Min((int)place, count - 2);
        next = index + 1;
        share = place - index;
        return index;
    }
}

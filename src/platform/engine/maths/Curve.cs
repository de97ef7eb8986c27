namespace Grelvo.Platform.Engine;

/// <summary>
/// A smooth curve through keys; it never changes. It may overshoot between keys, and holds the first and the last
/// value outside them.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] mKeys;

    /// <summary>Keys of equal times keep their order.</summary>
    public Curve(params ReadOnlySpan<CurveKey> keys)
    {
        // A plain insertion sort: curves have a handful of keys, and the library's sorts over a struct would be
        // compiled at run time, in the frame that first reads the curve. Times compare as numbers sort, so that a key
        // whose time is not a number goes first rather than stopping the keys after it from moving past it.
        mKeys = keys.ToArray();
        for (int i = 1; i < mKeys.Length; i++)
        {
            CurveKey key = mKeys[i];
            int place = i;
            for (; place > 0 && mKeys[place - 1].Time.CompareTo(key.Time) > 0; place--)
                mKeys[place] = mKeys[place - 1];
            mKeys[place] = key;
        }
    }

    public ReadOnlySpan<CurveKey> Keys => mKeys;

    /// <summary>The value at a time; 0 for a curve without keys.</summary>
    public float At(float time)
    {
        if (mKeys.Length == 0)
            return 0;
        if (time <= mKeys[0].Time)
            return mKeys[0].Value;

        for (int i = 1; i < mKeys.Length; i++)
        {
            if (time < mKeys[i].Time)
                return Hermite(mKeys[i - 1], mKeys[i], time);
        }

        return mKeys[^1].Value;
    }

    private static float Hermite(CurveKey from, CurveKey to, float time)
    {
        // An infinite tangent makes a step.
        if (!float.IsFinite(from.OutTangent) || !float.IsFinite(to.InTangent))
            return from.Value;

        float span = to.Time - from.Time;
        float t = (time - from.Time) / span;
        float rest = 1 - t;
        return rest * rest * ((1 + 2 * t) * from.Value + t * span * from.OutTangent)
            + t * t * ((1 + 2 * rest) * to.Value - rest * span * to.InTangent);
    }
}

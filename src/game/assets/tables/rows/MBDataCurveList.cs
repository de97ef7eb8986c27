using System.Globalization;

namespace Grelvo.Assets;

/// <summary>An animation curve.</summary>
public sealed class MBDataCurveList : MBDefineBase<MBDataCurveList>
{
    /// <summary>Built on first use. Being public, it is cleared when a reload replaces the row's fields.</summary>
    public Curve? mCurve;

    /// <summary>The keys, each "time,value,in-tangent,out-tangent".</summary>
    public string[] Values = [];

    /// <summary>A key that is not four numbers throws.</summary>
    public Curve GetCurve()
    {
        if (mCurve is null)
        {
            // A loop, as selecting into an array of structs is compiled at run time, in the frame of the first use.
            var keys = new CurveKey[Values.Length];
            for (int i = 0; i < keys.Length; i++)
                keys[i] = ParseKey(Values[i]);
            mCurve = new Curve(keys);
        }
        return mCurve;
    }

    private CurveKey ParseKey(string key)
    {
        string[] parts = key.Split(',');
        if (parts.Length < 4)
            throw new FormatException($"The key \"{key}\" of curve {id} has fewer than four numbers.");
        float Number(int index) => float.Parse(parts[index], CultureInfo.InvariantCulture);
        return new CurveKey(Number(0), Number(1), Number(2), Number(3));
    }
}

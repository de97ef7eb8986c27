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
    public Curve GetCurve() => mCurve ??= new Curve(Values.Select(ParseKey));

    private CurveKey ParseKey(string key)
    {
        string[] parts = key.Split(',');
        if (parts.Length < 4)
            throw new FormatException($"The key \"{key}\" of curve {id} has fewer than four numbers.");
        float Number(int index) => float.Parse(parts[index], CultureInfo.InvariantCulture);
        return new CurveKey(Number(0), Number(1), Number(2), Number(3));
    }
}

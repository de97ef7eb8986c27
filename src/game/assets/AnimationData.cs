namespace Grelvo.Assets;

/// <summary>Three curves of the curve table, by row id; null where there is no such row.</summary>
public sealed class AnimationData(int id1, int id2, int id3)
{
    public Curve? First { get; } = MBDataCurveList.Find(id1)?.GetCurve();

    public Curve? Second { get; } = MBDataCurveList.Find(id2)?.GetCurve();

    public Curve? Third { get; } = MBDataCurveList.Find(id3)?.GetCurve();
}

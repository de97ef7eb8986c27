namespace Grelvo.Core;

/// <summary>Positions in native memory.</summary>
public sealed class RawListVector3 : RawListBase<Vector3>
{
    public void AddX(int index, float x) => this[index] += new Vector3(x, 0f, 0f);
}
